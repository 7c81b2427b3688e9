using Engine;

namespace Kelvra.Haptic;

/// <summary>
/// Plays haptic patterns on the device when the player's vibrations option is on. The device is
/// the world's <see cref="IHaptics"/> service; without one, patterns go to the debug log.
/// </summary>
public static class HapticManager
{
    static readonly LoggingHaptics fallback = new();

    /// <summary>Game time of the last rate-limited request that passed; one stamp for every kind and caller, per world.</summary>
    sealed class Stamp
    {
        public float LastTimeUsed;
    }

    /// <summary>Plays one pattern, if vibrations are on.</summary>
    public static void CallHaptic(HapticTypes _hapticType)
    {
        if (!PlayerOptions.VibrationsOn) return;
        var device = World.Current.Services.Get<IHaptics>() ?? fallback;
        device.Play((HapticPattern)_hapticType);
    }

    /// <summary>
    /// Plays one pattern at most once per <paramref name="repeatDelay"/> seconds of game time.
    /// The time stamp moves even when vibrations are off, so switching them on does not let a
    /// request through early; no request passes in the first <paramref name="repeatDelay"/> seconds.
    /// </summary>
    public static void CallHapticOnRepeat(HapticTypes _hapticType, float repeatDelay)
    {
        var now = Time.GameTime;
        var stamp = World.Current.State<Stamp>();
        if (!(now > stamp.LastTimeUsed + repeatDelay)) return;
        stamp.LastTimeUsed = now;
        CallHaptic(_hapticType);
    }
}
