namespace Kelvra;

/// <summary>
/// One place that puts every static of the kit and the game (events, Instance references,
/// cached records) back to its starting value, so that a fresh world starts a fresh run.
/// Each class registers its own reset, usually from its static constructor.
/// </summary>
public static class StaticState
{
    static readonly object Gate = new();
    static readonly List<Action> Resets = [];

    /// <summary>Adds <paramref name="reset"/> to the resets run by <see cref="ResetAll"/>. The same delegate is kept once.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            if (!Resets.Contains(reset)) Resets.Add(reset);
        }
    }

    /// <summary>
    /// Runs every registered reset, in registration order. A reset that throws does not stop the
    /// others; the first failure is thrown again once all have run.
    /// </summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = [.. Resets];
        Exception? first = null;
        foreach (var reset in resets)
        {
            try { reset(); }
            catch (Exception e) { first ??= e; }
        }
        if (first is not null)
            throw new InvalidOperationException("A static reset failed: " + first.Message, first);
    }
}
