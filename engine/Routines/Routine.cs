/*
 * Runs iterator-based routines for a world. Start runs a body at once up to its first wait; after
 * that, Step asks Ready whether a routine's wait is over and, if so, resumes it through Advance.
 * Advance stores the next wait in the routine's own fields, where Ready finds it on later frames.
 * Stop only marks a routine done, and Step drops finished ones from the shared list after its
 * loop.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// A running routine: an iterator owned by a behaviour, resumed once per frame after Update.
/// Yield <c>null</c> to wait a frame, a wait object to wait for time or a condition, another
/// <see cref="Routine"/> to wait for it to end, or an <see cref="IEnumerator"/> to run it nested.
/// A routine stops when its owner is destroyed or its object deactivated.
/// </summary>
public sealed class Routine
{
    /// <summary>
    /// The top iterator is the one resumed; those below it wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;
    internal bool Realtime;
    internal Routine? WaitingFor;
    internal WaitUntil? Condition;
    internal int LastStepFrame;

    internal Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Steps every routine of a world.</summary>
public sealed class RoutineRunner
{
    /// <summary>
    /// Absorbs rounding in summed frame times, so a wait does not end a frame late.
    /// </summary>
    const double Epsilon = 1e-5;
    readonly World world;
    readonly List<Routine> running = [];

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive or destroyed.");
            r.IsDone = true;
            return r;
        }
        r.Stack.Push(body);
        // Counts the first run as this frame's step, so a Step later in the same frame skips the
        // routine.
        r.LastStepFrame = world.Clock.FrameCount;
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Stack.Clear();
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) Stop(running[i]);
    }

    internal void Step()
    {
        var frame = world.Clock.FrameCount;
        // Fixed before the loop: bodies may start routines while it runs, and those are appended
        // beyond n.
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone || r.LastStepFrame == frame) continue;
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { Stop(r); continue; }
            if (!Ready(r)) continue;
            r.LastStepFrame = frame;
            Advance(r);
        }
        running.RemoveAll(static r => r.IsDone);
    }

    bool Ready(Routine r)
    {
        if (r.WaitingFor is { } other)
        {
            if (!other.IsDone) return false;
            r.WaitingFor = null;
            return true;
        }
        if (r.Condition is { } c)
        {
            if (!c.Condition()) return false;
            r.Condition = null;
            return true;
        }
        // After a plain frame wait ResumeAt is 0, so the test passes at the next step.
        var now = r.Realtime ? world.Clock.RealtimeSinceStartup : world.Clock.GameTime;
        return now + Epsilon >= r.ResumeAt;
    }

    void Advance(Routine r)
    {
        r.ResumeAt = 0;
        r.Realtime = false;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of '{r.Owner.Name}' failed: {e}");
                Stop(r);
                return;
            }
            // The body may have stopped its own routine during MoveNext; its stack is then empty
            // and Pop would throw.
            if (r.IsDone) return;
            if (!more)
            {
                r.Stack.Pop();
                // The outer iterator resumes in this same frame, so ending a nested one costs no
                // wait.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    // Seconds is read once, here: 0.5 yielded at game time 2 gives 2.5, even if
                    // the cached instance changes later.
                    r.ResumeAt = world.Clock.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Realtime = true;
                    r.ResumeAt = world.Clock.RealtimeSinceStartup + w.Seconds;
                    return;
                case WaitUntil w:
                    // A condition that already holds lets the body run on without losing a frame.
                    if (w.Condition()) continue;
                    r.Condition = w;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // An unrecognised value waits one frame, like null.
                    return;
            }
        }
        r.IsDone = true;
    }
}
