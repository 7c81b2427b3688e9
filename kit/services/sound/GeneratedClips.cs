using Engine;

namespace Kelvra;

/// <summary>
/// The sound clips the kit makes in code, by the names the sound table refers to (a game adds its
/// own through the lookup it gives <see cref="SoundSettings.FromJson"/>). No audio files ship. Each clip is one shared instance whose samples are made the first time
/// they are needed, so reading the table costs nothing; the sound manager makes them ahead on a
/// background thread once the game has booted.
/// </summary>
public static class GeneratedClips
{
    static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    static GeneratedClips()
    {
        Add("button-click", SoundDesigns.Button);
        Add("coin", SoundDesigns.Coin);
        Add("countdown-beat", SoundDesigns.CountdownBeat);
        Add("go", SoundDesigns.Go);
        Add("win", SoundDesigns.Win);
        Add("lose", SoundDesigns.Lose);
        Add("music-race", MusicDesigns.Race, isMusic: true);
        Add("music-menu", MusicDesigns.Menu, isMusic: true);
    }

    static void Add(string name, Func<float[]> make, bool isMusic = false)
    {
        clips.Add(name, new AudioClip(name, make, Synth.SampleRate) { Loops = isMusic });
    }

    public static IEnumerable<string> Names => clips.Keys;

    /// <summary>The clip of the given name, or null when no such clip is made.</summary>
    public static AudioClip? Make(string name) => clips.TryGetValue(name, out var clip) ? clip : null;
}
