namespace Engine;

/// <summary>
/// The tweens and sequences of one world, stepped once a frame as a world module (order 100:
/// after Update and routines, before physics triggers and LateUpdate).
/// <para>Timing, at a fixed frame step dt:</para>
/// <list type="bullet">
/// <item>A tween or sequence made during frame N (or between frames N and N+1) first advances
/// in frame N+1, wherever in the frame it was made, so its timing does not depend on whether
/// it was started from Update, a trigger or a tween callback.</item>
/// <item>Each frame it advances by <see cref="Time.DeltaTime"/> (scaled game time), or by
/// <see cref="Time.UnscaledDeltaTime"/> when set unscaled. A delay is spent first; the start
/// value is read from the object when the delay is over (not when the tween is made), unless
/// <see cref="Tween.From"/> fixed it.</item>
/// <item>A tween of duration d reaches its end in the first frame in which its elapsed time
/// reaches delay + d (a tolerance of 1e-5 s absorbs rounding): at 60 fps a 1 s tween made in
/// frame N ends in frame N+60. That frame writes the exact end value, then the tween ends,
/// then its completion callback runs (once).</item>
/// <item>Sequences are stepped before free-standing tweens. They advance their own clock the same way; their items run on it (a nested tween's
/// own clock setting is ignored). Items reached in the same frame run in the order they were
/// added. The sequence completes in the frame its clock reaches its last item's end, after
/// that item, and then runs its completion callback.</item>
/// <item>A tween whose target or animated object is a destroyed <see cref="EngineObject"/> ends
/// silently (no callback) in its next step; so does a sequence whose target, or the target of
/// one of its tweens, is destroyed.</item>
/// </list>
/// Callbacks may start and kill tweens and sequences: new ones wait for the next frame, killed
/// ones are skipped at once; ended objects go back to the pools at the end of the frame's step.
/// An exception thrown by a callback or a float setter is logged and ends that tween only.
/// </summary>
public sealed class TweenRunner : WorldModule
{
    internal const double Tolerance = 1e-5;
    const int DefaultTweenReserve = 200, DefaultSequenceReserve = 50;

    readonly List<TweenCore> tweens = [];
    readonly List<SequenceCore> sequences = [];
    readonly Stack<TweenCore> freeTweens = new();
    readonly Stack<SequenceCore> freeSequences = new();
    int tweenCapacity, sequenceCapacity, tweensMade, sequencesMade;
    bool loggedTweenGrowth, loggedSequenceGrowth;

    public TweenRunner() => SetCapacity(DefaultTweenReserve, DefaultSequenceReserve);

    public override int Order => FrameOrder.Tweens;

    /// <summary>Ease given to new tweens. Starts as <see cref="Ease.OutQuad"/>.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens running now, free-standing and inside sequences.</summary>
    public int ActiveTweens { get; private set; }

    public int ActiveSequences { get; private set; }

    /// <summary>Tween objects made so far (pooled and running); grows only past the reserve.</summary>
    public int PooledTweens => tweensMade;

    /// <summary>
    /// Reserves room for this many simultaneous tweens and sequences, making the pooled objects
    /// now. More can run: the pools then grow, and the first growth past the reserve is logged.
    /// </summary>
    public void SetCapacity(int tweenCount, int sequenceCount)
    {
        tweenCapacity = Math.Max(tweenCapacity, tweenCount);
        sequenceCapacity = Math.Max(sequenceCapacity, sequenceCount);
        if (!MakeAhead) return;
        tweens.EnsureCapacity(tweenCapacity);
        sequences.EnsureCapacity(sequenceCapacity);
        freeTweens.EnsureCapacity(tweenCapacity);
        freeSequences.EnsureCapacity(sequenceCapacity);
        while (tweensMade < tweenCapacity) { freeTweens.Push(new TweenCore { Runner = this }); tweensMade++; }
        while (sequencesMade < sequenceCapacity) { freeSequences.Push(new SequenceCore { Runner = this }); sequencesMade++; }
    }

    /// <summary>
    /// True (as made): the reserve's objects are made when it is set, and the pools grow a frame
    /// ahead of need, so that no frame a person watches pays for them. False: each pooled object is
    /// made the first time it is needed, and never more than were running at once (a world nobody
    /// watches, such as a simulated race, builds much less). Tweens run the same either way.
    /// </summary>
    public bool MakeAhead { get; set; } = true;

    /// <summary>Pooled objects made per frame, at most, while a pool runs low.</summary>
    public const int GrowthPerFrame = 32;

    /// <summary>
    /// Past its reserve a pool grows ahead of need, a few objects at the end of each frame's step
    /// while fewer than an eighth of its objects are free (and its lists by half when three
    /// quarters full), so that a burst of new tweens finds them made and no single frame pays
    /// for a large growth.
    /// </summary>
    void GrowAhead()
    {
        if (!MakeAhead) return;
        if (freeTweens.Count < Math.Max(GrowthPerFrame, tweensMade / 8))
        {
            if (tweens.Count > tweens.Capacity * 3 / 4) tweens.Capacity += tweens.Capacity / 2;
            if (tweensMade + GrowthPerFrame > freeTweens.Capacity) freeTweens.EnsureCapacity(freeTweens.Capacity + freeTweens.Capacity / 2 + GrowthPerFrame);
            for (var i = 0; i < GrowthPerFrame; i++) { freeTweens.Push(new TweenCore { Runner = this }); tweensMade++; }
            LogGrowth();
        }
        if (freeSequences.Count < Math.Max(GrowthPerFrame / 4, sequencesMade / 8))
        {
            if (sequences.Count > sequences.Capacity * 3 / 4) sequences.Capacity += sequences.Capacity / 2;
            if (sequencesMade + GrowthPerFrame > freeSequences.Capacity) freeSequences.EnsureCapacity(freeSequences.Capacity + freeSequences.Capacity / 2 + GrowthPerFrame);
            for (var i = 0; i < GrowthPerFrame / 4; i++) { freeSequences.Push(new SequenceCore { Runner = this }); sequencesMade++; }
            LogGrowth();
        }
    }

    // ---- making ----

    void LogGrowth()
    {
        if (tweensMade > tweenCapacity && !loggedTweenGrowth)
        {
            loggedTweenGrowth = true;
            Log.Info($"Tween pool grew past its reserve of {tweenCapacity} tweens.");
        }
        if (sequencesMade > sequenceCapacity && !loggedSequenceGrowth)
        {
            loggedSequenceGrowth = true;
            Log.Info($"Sequence pool grew past its reserve of {sequenceCapacity} sequences.");
        }
    }

    internal TweenCore NewTween(TweenKind kind, object? subject, object? target, float duration)
    {
        if (!freeTweens.TryPop(out var c))
        {
            c = new TweenCore { Runner = this };
            tweensMade++;
            LogGrowth();
        }
        c.Alive = true;
        c.Kind = kind;
        c.Subject = subject;
        c.Target = target ?? subject;
        c.Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        c.Delay = 0f;
        c.Elapsed = 0;
        c.Ease = DefaultEase;
        c.Unscaled = false;
        c.Captured = false;
        c.IsFrom = false;
        c.FirstFrame = World.Clock.FrameCount + 1;
        c.From = c.To = default;
        tweens.Add(c);
        ActiveTweens++;
        return c;
    }

    internal SequenceCore NewSequence()
    {
        if (!freeSequences.TryPop(out var s))
        {
            s = new SequenceCore { Runner = this };
            sequencesMade++;
            LogGrowth();
        }
        s.Alive = true;
        s.Unscaled = false;
        s.Elapsed = 0;
        s.LastStart = 0f;
        s.FirstFrame = World.Clock.FrameCount + 1;
        sequences.Add(s);
        ActiveSequences++;
        return s;
    }

    // ---- stepping ----

    protected internal override void Step()
    {
        var clock = World.Clock;
        var frame = clock.FrameCount;
        var dt = clock.DeltaTime;
        var udt = clock.UnscaledDeltaTime;
        try
        {
            // Counts are taken first: whatever a callback starts waits for the next frame.
            var n = sequences.Count;
            for (var i = 0; i < n; i++)
            {
                var s = sequences[i];
                if (!s.Alive || s.FirstFrame > frame) continue;
                s.Elapsed += s.Unscaled ? udt : dt;
                Guarded(s, s.Elapsed);
            }
            n = tweens.Count;
            for (var i = 0; i < n; i++)
            {
                var c = tweens[i];
                if (!c.Alive || c.Owner is not null || c.FirstFrame > frame) continue;
                c.Elapsed += c.Unscaled ? udt : dt;
                Guarded(c, c.Elapsed);
            }
        }
        finally
        {
            Sweep();
            GrowAhead();
        }
    }

    void Guarded(TweenCore c, double time)
    {
        try { Advance(c, time); }
        catch (Exception e) when (!World.RethrowExceptions)
        {
            Log.Error($"Tween on {c.Target ?? "nothing"}: {e}");
            Die(c);
        }
    }

    void Guarded(SequenceCore s, double time)
    {
        try { Advance(s, time); }
        catch (Exception e) when (!World.RethrowExceptions)
        {
            Log.Error($"Sequence on {s.Target ?? "nothing"}: {e}");
            Die(s);
        }
    }

    /// <summary>Brings a tween to local time <paramref name="time"/> (delay included); true once it has ended.</summary>
    bool Advance(TweenCore c, double time)
    {
        if (!Live(c)) { Die(c); return true; }
        var local = time - c.Delay;
        if (local < -Tolerance) return false;
        if (local < Tolerance) local = 0;   // the delay has just run out: still the start value
        if (!c.Captured) Capture(c);
        if (local >= c.Duration - Tolerance)
        {
            Apply(c, 1f);
            Finish(c);
            return true;
        }
        Apply(c, Eases.Evaluate(c.Ease, (float)(local / c.Duration)));
        return false;
    }

    void Advance(SequenceCore s, double time)
    {
        if (IsDead(s.Target)) { Die(s); return; }
        var generation = s.Generation;
        var allDone = true;
        var items = s.Items;
        // Items added by a callback during this pass are reached in the same pass if due.
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Done) continue;
            if (it.Callback is { } callback)
            {
                if (time < it.Start - Tolerance) { allDone = false; continue; }
                it.Done = true;
                items[i] = it;
                Invoke(callback);
                if (s.Generation != generation) return;
                continue;
            }
            if (it.Tween is not { } c)
            {
                if (time < it.Start + it.Length - Tolerance) allDone = false;
                else { it.Done = true; items[i] = it; }
                continue;
            }
            if (c.Generation != it.TweenGeneration || !c.Alive)
            {
                // Killed on its own: the sequence goes on without it.
                it.Done = true;
                items[i] = it;
                continue;
            }
            if (!Live(c)) { Die(s); return; }
            it.Length = c.Delay + c.Duration;
            items[i] = it;
            var local = time - it.Start;
            if (local < -Tolerance) { allDone = false; continue; }
            var ended = Advance(c, Math.Max(local, 0));
            if (s.Generation != generation) return;
            if (ended) { it.Done = true; items[i] = it; }
            else allDone = false;
        }
        if (allDone && time >= s.End() - Tolerance) Finish(s);
    }

    static bool IsDead(object? o) => o is EngineObject { IsDestroyed: true };

    static bool Live(TweenCore c) => !IsDead(c.Subject) && !IsDead(c.Target);

    void Finish(TweenCore c)
    {
        var callback = c.OnComplete;
        Die(c);
        if (callback is not null) Invoke(callback);
    }

    void Finish(SequenceCore s)
    {
        var callback = s.OnComplete;
        Die(s);
        if (callback is not null) Invoke(callback);
    }

    void Invoke(Action callback)
    {
        if (World.RethrowExceptions) { callback(); return; }
        try { callback(); }
        catch (Exception e) { Log.Error($"Tween callback: {e}"); }
    }

    // ---- values ----

    static void Capture(TweenCore c)
    {
        c.Captured = true;
        c.From = Read(c);
    }

    internal static Vector4 ReadValue(TweenCore c) => Read(c);

    internal static void ApplyStart(TweenCore c) => Apply(c, 0f);

    static Vector4 Read(TweenCore c)
    {
        switch (c.Kind)
        {
            case TweenKind.Timer: return default;
            case TweenKind.Float: return new Vector4(c.Getter!(), 0, 0, 0);
            case TweenKind.Color: return ((IColorTweenable)c.Subject!).Color.ToVector4();
        }
        var t = (Transform)c.Subject!;
        return c.Kind switch
        {
            TweenKind.Position or TweenKind.PositionX or TweenKind.PositionY or TweenKind.PositionZ => new Vector4(t.Position, 0),
            TweenKind.LocalPosition or TweenKind.LocalPositionX or TweenKind.LocalPositionY or TweenKind.LocalPositionZ => new Vector4(t.LocalPosition, 0),
            TweenKind.Rotation => Q(t.Rotation),
            TweenKind.LocalRotation => Q(t.LocalRotation),
            _ => new Vector4(t.LocalScale, 0),
        };
    }

    static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Writes the value at blend factor <paramref name="e"/> (exactly the end value at 1).</summary>
    static void Apply(TweenCore c, float e)
    {
        if (c.Kind == TweenKind.Timer) return;
        if (c.Kind is TweenKind.Rotation or TweenKind.LocalRotation)
        {
            var q = e == 1f ? c.To : Turn(c.From, c.To, e);
            var rot = new Quaternion(q.X, q.Y, q.Z, q.W);
            var tr = (Transform)c.Subject!;
            if (c.Kind == TweenKind.Rotation) tr.Rotation = rot; else tr.LocalRotation = rot;
            return;
        }
        var v = e == 1f ? c.To : c.From + (c.To - c.From) * e;
        switch (c.Kind)
        {
            case TweenKind.Float: c.Setter!(v.X); return;
            case TweenKind.Color:
                var clamped = Vector4.Clamp(v, Vector4.Zero, Vector4.One);
                ((IColorTweenable)c.Subject!).Color = Color.FromVector4(clamped);
                return;
        }
        var t = (Transform)c.Subject!;
        switch (c.Kind)
        {
            case TweenKind.Position: t.Position = V3(v); break;
            case TweenKind.LocalPosition: t.LocalPosition = V3(v); break;
            case TweenKind.PositionX: t.Position = t.Position with { X = v.X }; break;
            case TweenKind.PositionY: t.Position = t.Position with { Y = v.Y }; break;
            case TweenKind.PositionZ: t.Position = t.Position with { Z = v.Z }; break;
            case TweenKind.LocalPositionX: t.LocalPosition = t.LocalPosition with { X = v.X }; break;
            case TweenKind.LocalPositionY: t.LocalPosition = t.LocalPosition with { Y = v.Y }; break;
            case TweenKind.LocalPositionZ: t.LocalPosition = t.LocalPosition with { Z = v.Z }; break;
            case TweenKind.Scale: t.LocalScale = V3(v); break;
            case TweenKind.ScaleX: t.LocalScale = t.LocalScale with { X = v.X }; break;
            case TweenKind.ScaleY: t.LocalScale = t.LocalScale with { Y = v.Y }; break;
            case TweenKind.ScaleZ: t.LocalScale = t.LocalScale with { Z = v.Z }; break;
        }
    }

    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Spherical blend from a to b the short way round. An exact half turn has no short way; it
    /// goes the way the sign of b points, so "turn by +180" and "turn by −180" differ.
    /// Factors outside 0..1 (back and elastic eases) turn past the ends.
    /// </summary>
    internal static Vector4 Turn(Vector4 a, Vector4 b, float e)
    {
        var dot = Vector4.Dot(a, b);
        if (dot < -1e-4f) { b = -b; dot = -dot; }
        if (dot > 0.9995f) return Vector4.Normalize(a + (b - a) * e);
        var theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1f - e) * theta) / sin;
        var wb = MathF.Sin(e * theta) / sin;
        return a * wa + b * wb;
    }

    // ---- ending ----

    internal void Die(TweenCore c)
    {
        if (!c.Alive) return;
        c.Alive = false;
        c.Generation++;
        ActiveTweens--;
    }

    internal void Die(SequenceCore s)
    {
        if (!s.Alive) return;
        s.Alive = false;
        s.Generation++;
        ActiveSequences--;
        for (var i = 0; i < s.Items.Count; i++)
        {
            var it = s.Items[i];
            if (it.Tween is { } c && c.Generation == it.TweenGeneration) Die(c);
        }
    }

    internal void Kill(TweenCore c, bool complete)
    {
        if (!c.Alive) return;
        if (!complete || !Live(c)) { Die(c); return; }
        if (!c.Captured) Capture(c);
        Apply(c, 1f);
        Finish(c);
    }

    internal void Kill(SequenceCore s, bool complete)
    {
        if (!s.Alive) return;
        if (!complete) { Die(s); return; }
        // Run the rest of the timeline at once: tweens jump to their ends, callbacks run in order.
        Advance(s, double.PositiveInfinity);
    }

    /// <summary>Ends every tween and sequence with a target that <paramref name="match"/> accepts; returns how many.</summary>
    public int KillWhere(Func<object, bool> match, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(match);
        var killed = 0;
        var n = sequences.Count;
        for (var i = 0; i < n; i++)
        {
            var s = sequences[i];
            if (s.Alive && s.Target is { } t && match(t)) { Kill(s, complete); killed++; }
        }
        n = tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var c = tweens[i];
            if (c.Alive && c.Target is { } t && match(t)) { Kill(c, complete); killed++; }
        }
        return killed;
    }

    /// <summary>Ends every tween and sequence whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var n = sequences.Count;
        for (var i = 0; i < n; i++)
        {
            var s = sequences[i];
            if (s.Alive && ReferenceEquals(s.Target, target)) { Kill(s, complete); killed++; }
        }
        n = tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var c = tweens[i];
            if (c.Alive && ReferenceEquals(c.Target, target)) { Kill(c, complete); killed++; }
        }
        return killed;
    }

    /// <summary>True while a tween or sequence with this target runs.</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < tweens.Count; i++)
            if (tweens[i].Alive && ReferenceEquals(tweens[i].Target, target)) return true;
        for (var i = 0; i < sequences.Count; i++)
            if (sequences[i].Alive && ReferenceEquals(sequences[i].Target, target)) return true;
        return false;
    }

    /// <summary>
    /// Returns ended objects to their pools, once a frame at the end of the step: an object that
    /// ended is never reused while a pass or a kill loop may still hold it.
    /// </summary>
    void Sweep()
    {
        var w = 0;
        for (var r = 0; r < tweens.Count; r++)
        {
            var c = tweens[r];
            if (c.Alive) { tweens[w++] = c; continue; }
            c.Clear();
            freeTweens.Push(c);
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
        w = 0;
        for (var r = 0; r < sequences.Count; r++)
        {
            var s = sequences[r];
            if (s.Alive) { sequences[w++] = s; continue; }
            s.Clear();
            freeSequences.Push(s);
        }
        if (w < sequences.Count) sequences.RemoveRange(w, sequences.Count - w);
    }
}
