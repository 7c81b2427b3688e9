using Engine;

namespace Kelvra;

/// <summary>
/// How many people race on this machine: one (the usual game) or two side by side, the couch
/// duel. A duel leaves the campaign alone: its races move neither the level number nor the coins.
/// The second player steers with fingers of its own, numbered <see cref="FirstFingerId"/> to
/// <see cref="LastFingerId"/>, which the first player's touch controller passes over.
/// </summary>
public static class Duel
{
    /// <summary>The second player's fingers (its keys, its gamepad, its autopilot), apart from every finger of the first player.</summary>
    public const int FirstFingerId = 20, LastFingerId = 29;

    // Each world's own choice: a new world races alone on the campaign's level.
    sealed class Choice
    {
        public int Players = 1;
        public int? Level;
    }

    static Choice C => World.Current.State<Choice>();

    /// <summary>
    /// The level a duel is raced on (1-based), any one the campaign has reached; none: the
    /// campaign's current level. The campaign's own level number is never changed by it.
    /// </summary>
    public static int? Level
    {
        get => C.Level;
        set => C.Level = value is { } n ? Math.Max(1, n) : null;
    }

    /// <summary>1 or 2; anything else is refused.</summary>
    public static int Players
    {
        get => C.Players;
        set
        {
            if (value is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(value), value, "One or two people can play.");
            C.Players = value;
        }
    }

    /// <summary>True while two people race.</summary>
    public static bool IsOn => C.Players == 2;

    /// <summary>True for a finger that steers the second player.</summary>
    public static bool IsSecondPlayerFinger(int fingerId) => fingerId is >= FirstFingerId and <= LastFingerId;
}
