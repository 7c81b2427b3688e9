namespace Kelvra.Haptic;

/// <summary>The kinds of haptic pattern; each value is handed to the device unchanged.</summary>
public enum HapticTypes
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
