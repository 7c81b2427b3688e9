using Engine;
using Kelvra;

/// <summary>
/// Every clip the game's sound table can name: the race's own (<see cref="GameSoundDesigns"/>)
/// and the kit's (<see cref="GeneratedClips"/>), one shared instance each, made when first needed.
/// </summary>
public static class GameClips
{
    static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal)
    {
        ["pop"] = Clip("pop", GameSoundDesigns.Pop),
        ["capture"] = Clip("capture", GameSoundDesigns.Capture),
        ["gate-reached"] = Clip("gate-reached", GameSoundDesigns.GateReached),
        ["gate-open"] = Clip("gate-open", GameSoundDesigns.GateOpen),
        ["knock-out"] = Clip("knock-out", GameSoundDesigns.KnockOut),
        ["trail-cut"] = Clip("trail-cut", GameSoundDesigns.TrailCut),
        ["rival-finished"] = Clip("rival-finished", GameSoundDesigns.RivalFinished),
    };

    static AudioClip Clip(string name, Func<float[]> make) => new(name, make, Synth.SampleRate);

    public static IEnumerable<string> Names => GeneratedClips.Names.Concat(clips.Keys);

    /// <summary>The clip of the given name, or null when neither the game nor the kit makes one.</summary>
    public static AudioClip? Make(string name) => clips.TryGetValue(name, out var clip) ? clip : GeneratedClips.Make(name);

    /// <summary>The game's sound table from a file, its clips from <see cref="Make"/>.</summary>
    public static SoundSettings LoadTable(string path) => SoundSettings.Load(path, Make, Names);
}
