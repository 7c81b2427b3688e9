namespace Engine;

/// <summary>
/// Handle of a running tween. It carries the generation of the pooled tween it was made for:
/// once that tween has ended (completed or killed) the handle is inert, even after the pooled
/// object is reused, so setters, queries and <see cref="Kill"/> on it do nothing.
/// Setters return the handle so calls chain; they are meant for the frame the tween is made in.
/// </summary>
public readonly struct Tween
{
    readonly TweenCore? core;
    readonly int generation;

    internal Tween(TweenCore core)
    {
        this.core = core;
        generation = core.Generation;
    }

    /// <summary>The pooled object behind the handle, whether or not it is still this tween (tests).</summary>
    internal object? Pooled => core;

    internal TweenCore? Core => core is not null && core.Alive && core.Generation == generation ? core : null;

    /// <summary>True until the tween completes or is killed (also during its delay).</summary>
    public bool IsActive => Core is not null;

    /// <summary>True while the tween runs, from the moment it is made (delay included) until it ends.</summary>
    public bool IsPlaying => Core is not null;

    /// <summary>
    /// Ends the tween. Without <paramref name="complete"/> the value stays where it is and the
    /// completion callback does not run; with it the end value is written and the callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Core is { } c) c.Runner.Kill(c, complete);
    }

    public Tween SetEase(Ease ease)
    {
        if (Core is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's clock) before moving.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Core is { } c) c.Delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return this;
    }

    /// <summary>
    /// Swaps the ends: the object jumps to the target value now and the tween brings it back to
    /// the value it has at this call.
    /// </summary>
    public Tween From()
    {
        if (Core is not { } c || c.Kind == TweenKind.Timer) return this;
        var target = c.To;
        c.To = TweenRunner.ReadValue(c);
        c.From = target;
        c.Captured = true;
        c.IsFrom = true;
        TweenRunner.ApplyStart(c);
        return this;
    }

    /// <summary>Runs once, after the end value has been written. Replaces an earlier callback.</summary>
    public Tween OnComplete(Action action)
    {
        if (Core is { } c) c.OnComplete = action;
        return this;
    }

    /// <summary>Runs on unscaled time, unaffected by <see cref="Time.TimeScale"/>. Ignored inside a sequence.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Core is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>The object <see cref="Tweens.Kill"/> and <see cref="Tweens.IsTweening"/> find this tween by.</summary>
    public Tween SetTarget(object target)
    {
        if (Core is { } c) c.Target = target;
        return this;
    }
}
