namespace Engine;

/// <summary>The haptic patterns a device can play. The values are the platform's own.</summary>
public enum HapticPattern
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    None = 7,
}

/// <summary>
/// The device's haptics: plays one pattern. A device without haptic patterns plays nothing; it
/// never falls back to a plain vibration.
/// </summary>
public interface IHaptics
{
    void Play(HapticPattern pattern);
}
