using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The input of a whole run, frame by frame: touches and the keys held. With the same seed, the
/// same level and a fixed time step, replaying it runs the same race again.
/// <para>File format (text, UTF-8): a first line naming the program's recordings and the
/// format's version (<see cref="AppIdentity.RecordingHeader"/>, "NAME 1"), then "meta KEY VALUE" lines,
/// then one line per frame: "f" followed by held keys as "k:NAME" and touches as
/// "t:FINGER:PHASE:X:Y" (pixels, invariant culture).</para>
/// </summary>
public sealed class InputRecording
{
    /// <summary>The first line of this program's recordings (from <see cref="Application.Identity"/>).</summary>
    public static string Header => Application.Identity.RecordingHeader;

    public readonly record struct Frame(Touch[] Touches, Key[] Keys);

    public Dictionary<string, string> Meta { get; } = new(StringComparer.Ordinal);

    public List<Frame> Frames { get; } = [];

    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var (k, v) in Meta)
        {
            if (k.Length == 0 || k.Any(char.IsWhiteSpace) || v.Contains('\n'))
                throw new ArgumentException($"Recording meta '{k}' cannot be written: keys have no spaces, values no line breaks.");
            sb.Append("meta ").Append(k).Append(' ').Append(v).Append('\n');
        }
        foreach (var f in Frames)
        {
            sb.Append('f');
            foreach (var key in f.Keys) sb.Append(" k:").Append(key);
            foreach (var t in f.Touches)
                sb.Append(" t:").Append(t.FingerId.ToString(CultureInfo.InvariantCulture))
                  .Append(':').Append(t.Phase)
                  .Append(':').Append(t.Position.X.ToString("R", CultureInfo.InvariantCulture))
                  .Append(':').Append(t.Position.Y.ToString("R", CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>Largest recording read (about six hours of play).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>Most frames a recording holds: six hours at 60 frames a second.</summary>
    public const int MaxFrames = 6 * 60 * 60 * 60;

    /// <summary>Most touches in one frame (more fingers than a hand has on a screen).</summary>
    public const int MaxTouchesPerFrame = 20;

    /// <summary>
    /// Reads a recording (a plain file of at most <see cref="MaxFileBytes"/>), a line at a time
    /// straight from the file: the memory it takes is that of the frames it holds, never that of
    /// the whole text. A damaged file throws <see cref="FormatException"/> naming the line.
    /// </summary>
    public static InputRecording Load(string path)
    {
        var parser = new Parser(Path.GetFileName(path));
        using (var reader = RegularFile.OpenText(path, MaxFileBytes))
        {
            try
            {
                while (reader.ReadLine() is { } line) parser.Line(parser.Lines == 0 ? line.AsSpan().TrimStart('\uFEFF') : line);
            }
            catch (System.Text.DecoderFallbackException)
            {
                // Read ahead in blocks, the reader cannot tell the line: the whole-file reader can, and says it.
                RegularFile.ReadAllText(path, MaxFileBytes);
                throw;
            }
        }
        return parser.End();
    }

    /// <summary>Reads a recording's text. Lines end at a line feed; a carriage return before it is dropped.</summary>
    public static InputRecording Parse(string text, string name = "recording")
    {
        var parser = new Parser(name);
        var rest = text.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            if (end < 0)
            {
                if (rest.Length > 0 || parser.Lines == 0) parser.Line(rest);
                break;
            }
            var line = rest[..end];
            parser.Line(line.EndsWith('\r') ? line[..^1] : line);
            rest = rest[(end + 1)..];
        }
        return parser.End();
    }

    /// <summary>
    /// Turns lines into a recording, each read in place (no copy of a line is kept): frames with
    /// no input share one empty frame, and past <see cref="MaxFrames"/> the recording is refused.
    /// </summary>
    sealed class Parser(string name)
    {
        readonly InputRecording rec = new();
        readonly List<Key> keys = [];
        readonly List<Touch> touches = [];

        public int Lines { get; private set; }

        public void Line(ReadOnlySpan<char> line)
        {
            var number = ++Lines;
            if (number == 1)
            {
                if (!line.Trim().SequenceEqual(Header))
                    throw new FormatException($"{name}: not an input recording (the first line must be \"{Header}\").");
                return;
            }
            if (line.Length == 0) return;
            if (line.StartsWith("meta ", StringComparison.Ordinal))
            {
                var meta = line[5..];
                var space = meta.IndexOf(' ');
                if (space <= 0) throw new FormatException($"{name}:{number}: a meta line needs a key and a value.");
                rec.Meta[meta[..space].ToString()] = meta[(space + 1)..].ToString();
                return;
            }
            var first = NextItem(ref line);
            if (!first.SequenceEqual("f")) throw new FormatException($"{name}:{number}: expected a frame line starting with 'f'.");
            if (rec.Frames.Count >= MaxFrames)
                throw new FormatException($"{name}:{number}: more than {MaxFrames} frames (six hours at 60 a second).");
            keys.Clear();
            touches.Clear();
            while (NextItem(ref line) is { Length: > 0 } item)
            {
                if (item.StartsWith("k:", StringComparison.Ordinal) && Enum.TryParse<Key>(item[2..], out var key) && Enum.IsDefined(key))
                    keys.Add(key);
                else if (item.StartsWith("t:", StringComparison.Ordinal) && TryParseTouch(item[2..], out var touch))
                {
                    if (touches.Count == MaxTouchesPerFrame)
                        throw new FormatException($"{name}:{number}: more than {MaxTouchesPerFrame} touches in one frame.");
                    touches.Add(touch);
                }
                else
                    throw new FormatException($"{name}:{number}: cannot read '{item}' (expected k:KEY or t:FINGER:PHASE:X:Y).");
            }
            rec.Frames.Add(touches.Count == 0 && keys.Count == 0 ? Empty : new Frame([.. touches], [.. keys]));
        }

        public InputRecording End()
        {
            if (Lines == 0) throw new FormatException($"{name}: not an input recording (the first line must be \"{Header}\").");
            return rec;
        }
    }

    static readonly Frame Empty = new([], []);

    /// <summary>The next item of a line (items are separated by spaces), taken off its front; empty at the end.</summary>
    static ReadOnlySpan<char> NextItem(ref ReadOnlySpan<char> line)
    {
        line = line.TrimStart(' ');
        var end = line.IndexOf(' ');
        if (end < 0) end = line.Length;
        var item = line[..end];
        line = line[end..];
        return item;
    }

    static bool TryParseTouch(ReadOnlySpan<char> s, out Touch touch)
    {
        touch = default;
        Span<Range> f = stackalloc Range[5];
        if (s.Split(f, ':') != 4) return false;
        if (!int.TryParse(s[f[0]], NumberStyles.Integer, CultureInfo.InvariantCulture, out var finger) || finger < 0) return false;
        if (!Enum.TryParse<TouchPhase>(s[f[1]], out var phase) || !Enum.IsDefined(phase)) return false;
        if (!float.TryParse(s[f[2]], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(s[f[3]], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y)) return false;
        touch = new Touch(finger, new Vector2(x, y), phase);
        return true;
    }
}

/// <summary>Passes another source's input through and keeps a copy of every frame.</summary>
public sealed class InputRecorder(IInputSource inner) : IInputSource
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    readonly List<Key> held = [];

    public InputRecording Recording { get; } = new();

    public void Sample(InputState state)
    {
        inner.Sample(state);
        held.Clear();
        foreach (var k in AllKeys)
            if (k != Key.None && state.GetKey(k)) held.Add(k);
        Recording.Frames.Add(new InputRecording.Frame([.. state.Touches], [.. held]));
    }
}

/// <summary>Feeds a recording back frame by frame; after its last frame there is no input.</summary>
public sealed class ReplayInput(InputRecording recording) : IInputSource
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    int next;

    public bool Finished => next >= recording.Frames.Count;

    public void Sample(InputState state)
    {
        foreach (var k in AllKeys) state.SetKey(k, false);
        if (Finished) return;
        var frame = recording.Frames[next++];
        foreach (var t in frame.Touches) state.AddTouch(t);
        foreach (var k in frame.Keys) state.SetKey(k, true);
    }
}
