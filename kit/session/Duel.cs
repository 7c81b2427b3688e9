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

    static int players = 1;
    static int? level;

    static Duel() => StaticState.Register(static () =>
    {
        players = 1;
        level = null;
    });

    /// <summary>
    /// The level a duel is raced on (1-based), any one the campaign has reached; none: the
    /// campaign's current level. The campaign's own level number is never changed by it.
    /// </summary>
    public static int? Level
    {
        get => level;
        set => level = value is { } n ? Math.Max(1, n) : null;
    }

    /// <summary>1 or 2; anything else is refused.</summary>
    public static int Players
    {
        get => players;
        set
        {
            if (value is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(value), value, "One or two people can play.");
            players = value;
        }
    }

    /// <summary>True while two people race.</summary>
    public static bool IsOn => players == 2;

    /// <summary>True for a finger that steers the second player.</summary>
    public static bool IsSecondPlayerFinger(int fingerId) => fingerId is >= FirstFingerId and <= LastFingerId;
}
