using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The input of a whole run, frame by frame: touches and the keys held. With the same seed, the
/// same level and a fixed time step, replaying it runs the same race again.
/// <para>File format (text, UTF-8): a first line "fizzo-input 1", then "meta KEY VALUE" lines,
/// then one line per frame: "f" followed by held keys as "k:NAME" and touches as
/// "t:FINGER:PHASE:X:Y" (pixels, invariant culture).</para>
/// </summary>
public sealed class InputRecording
{
    public const string Header = "fizzo-input 1";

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

    /// <summary>Reads a recording (a plain file of at most <see cref="MaxFileBytes"/>); a damaged file throws <see cref="FormatException"/> naming the line.</summary>
    public static InputRecording Load(string path) => Parse(RegularFile.ReadAllText(path, MaxFileBytes), Path.GetFileName(path));

    public static InputRecording Parse(string text, string name = "recording")
    {
        var rec = new InputRecording();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length == 0 || lines[0].Trim() != Header)
            throw new FormatException($"{name}: not an input recording (the first line must be \"{Header}\").");
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            if (line.StartsWith("meta ", StringComparison.Ordinal))
            {
                var rest = line[5..];
                var space = rest.IndexOf(' ');
                if (space <= 0) throw new FormatException($"{name}:{i + 1}: a meta line needs a key and a value.");
                rec.Meta[rest[..space]] = rest[(space + 1)..];
                continue;
            }
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0] != "f") throw new FormatException($"{name}:{i + 1}: expected a frame line starting with 'f'.");
            var keys = new List<Key>();
            var touches = new List<Touch>();
            for (var p = 1; p < parts.Length; p++)
            {
                var item = parts[p];
                if (item.StartsWith("k:", StringComparison.Ordinal) && Enum.TryParse<Key>(item[2..], out var key) && Enum.IsDefined(key))
                    keys.Add(key);
                else if (item.StartsWith("t:", StringComparison.Ordinal) && TryParseTouch(item[2..], out var touch))
                    touches.Add(touch);
                else
                    throw new FormatException($"{name}:{i + 1}: cannot read '{item}' (expected k:KEY or t:FINGER:PHASE:X:Y).");
            }
            rec.Frames.Add(new Frame([.. touches], [.. keys]));
        }
        return rec;
    }

    static bool TryParseTouch(string s, out Touch touch)
    {
        touch = default;
        var f = s.Split(':');
        if (f.Length != 4) return false;
        if (!int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var finger) || finger < 0) return false;
        if (!Enum.TryParse<TouchPhase>(f[1], out var phase) || !Enum.IsDefined(phase)) return false;
        if (!float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y)) return false;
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

    public int FrameIndex => next;

    public void Sample(InputState state)
    {
        foreach (var k in AllKeys) state.SetKey(k, false);
        if (Finished) return;
        var frame = recording.Frames[next++];
        foreach (var t in frame.Touches) state.AddTouch(t);
        foreach (var k in frame.Keys) state.SetKey(k, true);
    }
}
