namespace Engine;

/// <summary>Remembers every pattern it was asked to play, in order; used by tests and replays.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<HapticPattern> Played { get; } = [];

    public void Play(HapticPattern pattern) => Played.Add(pattern);
}

/// <summary>
/// Haptics of a machine that cannot vibrate (the desktop build): each pattern is written to the
/// log at debug level, so a developer can still see when the game would have buzzed.
/// </summary>
public sealed class LoggingHaptics : IHaptics
{
    public void Play(HapticPattern pattern) => Log.Debug($"Haptic pattern: {pattern}");
}
