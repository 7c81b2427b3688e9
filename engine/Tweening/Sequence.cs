namespace Engine;

/// <summary>
/// Handle of a running sequence: a timeline of tweens, intervals and callbacks on one clock.
/// <see cref="Append"/>, <see cref="AppendInterval"/> and <see cref="AppendCallback"/> place an
/// item at the current end of the timeline; <see cref="Join"/> places a tween at the start of
/// the item placed last; <see cref="Insert"/> at a given time. A tween put in a sequence stops
/// running on its own: its delay counts from its place in the timeline, its ease and callback
/// still apply, its clock setting is ignored. Like <see cref="Tween"/>, the handle carries a
/// generation and is inert once the sequence has ended (a tween added to it then is killed).
/// Build a sequence in the frame it is made: it starts with the next frame and completes as
/// soon as its clock passes the end of its items, so an empty one completes in that frame.
/// </summary>
public readonly struct Sequence
{
    readonly SequenceCore? core;
    readonly int generation;

    internal Sequence(SequenceCore core)
    {
        this.core = core;
        generation = core.Generation;
    }

    SequenceCore? Core => core is not null && core.Alive && core.Generation == generation ? core : null;

    /// <summary>True until the sequence completes or is killed.</summary>
    public bool IsActive => Core is not null;

    /// <summary>True while the sequence runs, from the moment it is made until it ends.</summary>
    public bool IsPlaying => Core is not null;

    /// <summary>
    /// Ends the sequence and its tweens. Without <paramref name="complete"/> everything stays
    /// where it is and no callback runs; with it the rest of the timeline runs at once (tweens
    /// jump to their ends, callbacks run in order) and then the completion callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Core is { } s) s.Runner.Kill(s, complete);
    }

    public Sequence Append(Tween tween) => Add(tween, Core?.End() ?? 0f);

    /// <summary>Runs the tween together with the item placed last (from the same start time).</summary>
    public Sequence Join(Tween tween) => Add(tween, Core?.LastStart ?? 0f);

    /// <summary>Runs the tween from <paramref name="at"/> seconds after the sequence starts.</summary>
    public Sequence Insert(float at, Tween tween) => Add(tween, at > 0f && float.IsFinite(at) ? at : 0f);

    public Sequence AppendInterval(float seconds)
    {
        if (Core is not { } s) return this;
        var start = s.End();
        s.Items.Add(new SequenceItem { Start = start, Length = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f });
        s.LastStart = start;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Core is not { } s) return this;
        var start = s.End();
        s.Items.Add(new SequenceItem { Start = start, Callback = callback });
        s.LastStart = start;
        return this;
    }

    /// <summary>Runs once, after the last item of the timeline. Replaces an earlier callback.</summary>
    public Sequence OnComplete(Action action)
    {
        if (Core is { } s) s.OnComplete = action;
        return this;
    }

    public Sequence SetUnscaled(bool unscaled = true)
    {
        if (Core is { } s) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>The object kills and queries by target find this sequence by; it also ends silently if that object is destroyed.</summary>
    public Sequence SetTarget(object target)
    {
        if (Core is { } s) s.Target = target;
        return this;
    }

    Sequence Add(Tween tween, float start)
    {
        // A tween that has already ended adds nothing.
        if (tween.Core is not { } c) return this;
        if (Core is not { } s)
        {
            // Meant for a sequence that has ended: it must not run on its own instead.
            c.Runner.Die(c);
            return this;
        }
        if (c.Owner is not null) throw new InvalidOperationException("This tween is already in a sequence.");
        if (c.Runner != s.Runner) throw new InvalidOperationException("This tween belongs to another world.");
        c.Owner = s;
        // The start value is read when the timeline reaches the tween, unless From fixed it.
        if (!c.IsFrom) c.Captured = false;
        s.Items.Add(new SequenceItem { Start = start, Tween = c, TweenGeneration = c.Generation, Length = c.Delay + c.Duration });
        s.LastStart = start;
        return this;
    }
}
