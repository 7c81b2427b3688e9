using Engine;

namespace Kelvra;

/// <summary>
/// The sound clips the game makes in code, by the names the sound table refers to. The game
/// ships no audio files.
/// </summary>
public static class GeneratedClips
{
    static readonly Dictionary<string, Func<AudioClip>> makers = new(StringComparer.Ordinal)
    {
        ["button-click"] = () => AudioClip.Tone("button-click", 1500f, 0.045f, 0.55f, Waveform.Triangle, 700f),
        ["coin"] = () => AudioClip.Tone("coin", 990f, 0.12f, 0.45f, Waveform.Square, 1320f),
        ["pop"] = () => AudioClip.Pop("pop"),
    };

    public static IEnumerable<string> Names => makers.Keys;

    /// <summary>A fresh clip of the given name, or null when no such clip is made.</summary>
    public static AudioClip? Make(string name) => makers.TryGetValue(name, out var make) ? make() : null;
}
