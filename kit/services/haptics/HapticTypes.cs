using Engine;

namespace Kelvra.Haptic;

/// <summary>
/// The kinds of haptic pattern; each is the device's own <see cref="HapticPattern"/>, handed to it
/// unchanged (the numbers are written once, there).
/// </summary>
public enum HapticTypes
{
    Selection = HapticPattern.Selection,
    Success = HapticPattern.Success,
    Warning = HapticPattern.Warning,
    Failure = HapticPattern.Failure,
    LightImpact = HapticPattern.LightImpact,
    MediumImpact = HapticPattern.MediumImpact,
    HeavyImpact = HapticPattern.HeavyImpact,
    None = HapticPattern.None,
}
