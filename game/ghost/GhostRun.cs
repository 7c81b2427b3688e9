using System.Security.Cryptography;
using System.Text;
using Engine;

/// <summary>One point of a ghost's path: where the player's racer stood and which way it faced (degrees about +Y).</summary>
public readonly record struct GhostSample(Vector3 Position, float Heading);

/// <summary>
/// The player's fastest won race of one level: the racer's position and heading from GO, taken
/// every <see cref="Interval"/> seconds of race time, the finish time, the level's fingerprint
/// (so a level changed since is noticed) and the game's version. Kept as one small file a level
/// in the data folder's "ghosts" folder, written through a new temporary file and a rename.
/// </summary>
public sealed class GhostRun
{
    /// <summary>Seconds between two samples: 30 a second, which in-between points make smooth at any frame rate.</summary>
    public const float SampleInterval = 1f / 30f;

    /// <summary>Ten minutes of samples, far beyond any race; a longer race keeps no ghost.</summary>
    public const int MaxSamples = 30 * 600;

    const int SampleBytes = 16;
    const int HashBytes = 32;
    const int MaxTextBytes = 256;

    /// <summary>Largest ghost file read or written: the samples, the texts and the header.</summary>
    public const long MaxFileBytes = (long)MaxSamples * SampleBytes + 3 * (MaxTextBytes + 2) + 64 + HashBytes;

    static ReadOnlySpan<byte> Magic => "FZGHOST1"u8;

    public GhostRun(string levelId, string fingerprint, string gameVersion, float finishSeconds, float interval, GhostSample[] samples)
    {
        LevelId = levelId;
        Fingerprint = fingerprint;
        GameVersion = gameVersion;
        FinishSeconds = finishSeconds;
        Interval = interval;
        Samples = samples;
    }

    public string LevelId { get; }

    /// <summary>The level's fingerprint when the race was run ("level01 1a2b3c4d5e6f").</summary>
    public string Fingerprint { get; }

    public string GameVersion { get; }

    /// <summary>Seconds from GO to the racer's arrival.</summary>
    public float FinishSeconds { get; }

    /// <summary>Seconds of race time between two samples.</summary>
    public float Interval { get; }

    /// <summary>Sample i is the racer at i * <see cref="Interval"/> seconds after GO.</summary>
    public GhostSample[] Samples { get; }

    /// <summary>Race time of the last sample.</summary>
    public float Duration => (Samples.Length - 1) * Interval;

    /// <summary>
    /// Where the ghost stands <paramref name="seconds"/> after GO: between the two samples around
    /// that time, the heading turned the short way; the first sample before GO and the last one
    /// after the path's end.
    /// </summary>
    public GhostSample At(float seconds)
    {
        if (!(seconds > 0f)) return Samples[0];
        var at = seconds / Interval;
        var i = (int)MathF.Floor(at);
        if (i >= Samples.Length - 1) return Samples[^1];
        var t = at - i;
        var a = Samples[i];
        var b = Samples[i + 1];
        return new GhostSample(Vector3.Lerp(a.Position, b.Position, t), a.Heading + Mathf.DeltaAngle(a.Heading, b.Heading) * t);
    }

    /// <summary>"ghosts/level01.ghost" in <paramref name="dataFolder"/>; an id that is not a plain name is hashed into one.</summary>
    public static string PathFor(string dataFolder, string levelId) => Path.Combine(dataFolder, FolderName, FileNameFor(levelId));

    public const string FolderName = "ghosts";
    public const string Extension = ".ghost";

    static string FileNameFor(string levelId)
    {
        var plain = levelId.Length is > 0 and <= 64;
        foreach (var c in levelId) plain &= char.IsAsciiLetterOrDigit(c) || c is '-' or '_';
        if (plain) return levelId + Extension;
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(levelId)))[..16];
        return "level-" + hash + Extension;
    }

    /// <summary>The file's bytes: a header, the texts, the finish time, the samples and a hash of all of it.</summary>
    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            WriteText(w, LevelId);
            WriteText(w, Fingerprint);
            WriteText(w, GameVersion);
            w.Write(FinishSeconds);
            w.Write(Interval);
            w.Write(Samples.Length);
            foreach (var s in Samples)
            {
                w.Write(s.Position.X);
                w.Write(s.Position.Y);
                w.Write(s.Position.Z);
                w.Write(s.Heading);
            }
        }
        var body = buffer.ToArray();
        return [.. body, .. SHA256.HashData(body)];
    }

    static void WriteText(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > MaxTextBytes) throw new ArgumentException($"A ghost's text is at most {MaxTextBytes} bytes long: '{text[..40]}...'.");
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>Writes the ghost to <paramref name="path"/> with the save's care (its folder is made first).</summary>
    public void Write(string path)
    {
        if (Samples.Length is 0 or > MaxSamples) throw new ArgumentException($"A ghost holds 1 to {MaxSamples} samples, not {Samples.Length}.");
        var bytes = ToBytes();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        ReplacedFile.Write(path, s => s.Write(bytes), MaxFileBytes);
    }

    /// <summary>
    /// Reads the ghost at <paramref name="path"/>: a plain file of at most <see cref="MaxFileBytes"/>.
    /// Anything else, and any file that is not whole and as written (its hash), throws
    /// <see cref="InvalidDataException"/> saying what is wrong.
    /// </summary>
    public static GhostRun Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        return FromBytes(bytes);
    }

    /// <summary>The ghost in <paramref name="bytes"/>, as <see cref="Read"/> checks it.</summary>
    public static GhostRun FromBytes(byte[] bytes)
    {
        if (bytes.Length < Magic.Length + HashBytes || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new InvalidDataException("it is not a ghost file of this game");
        var body = bytes.AsSpan(0, bytes.Length - HashBytes);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - HashBytes)))
            throw new InvalidDataException("it is damaged (its content does not match its check)");
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, Magic.Length, body.Length - Magic.Length, writable: false), Encoding.UTF8);
            var id = ReadText(r);
            var fingerprint = ReadText(r);
            var version = ReadText(r);
            var finish = r.ReadSingle();
            var interval = r.ReadSingle();
            var count = r.ReadInt32();
            if (!(float.IsFinite(finish) && finish > 0f)) throw new InvalidDataException($"its finish time {finish} is not a time");
            if (!(interval is > 0f and <= 1f)) throw new InvalidDataException($"its sample interval {interval} is not one");
            if (count is < 1 or > MaxSamples) throw new InvalidDataException($"it holds {count} samples, not 1 to {MaxSamples}");
            if (r.BaseStream.Length - r.BaseStream.Position != (long)count * SampleBytes)
                throw new InvalidDataException($"its length does not fit its {count} samples");
            var samples = new GhostSample[count];
            for (var i = 0; i < count; i++)
            {
                var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                var heading = r.ReadSingle();
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(heading))
                    throw new InvalidDataException($"its sample {i} is not a place");
                samples[i] = new GhostSample(p, heading);
            }
            return new GhostRun(id, fingerprint, version, finish, interval, samples);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("it is cut short");
        }
    }

    static string ReadText(BinaryReader r)
    {
        var length = r.ReadUInt16();
        if (length > MaxTextBytes) throw new InvalidDataException($"a text of {length} bytes is longer than a ghost's texts can be");
        var bytes = r.ReadBytes(length);
        if (bytes.Length != length) throw new EndOfStreamException();
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("a text of it is not UTF-8");
        }
    }
}
