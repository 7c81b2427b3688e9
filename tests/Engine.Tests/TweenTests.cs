/*
 * Checks the tween system: eases, the kinds of tween, delays, sequences, killing, pooling, clocks
 * and separate worlds. Tweens belong to the world that is current when they are made, so a test
 * creates its TestHost first and then advances it in frames of 1/60 s; 0.5 s is 30 frames. The
 * static Tweens calls and the extension methods on transforms return light handles to pooled
 * objects, and a handle must do nothing once its tween has ended. Many tests record
 * Time.FrameCount in callbacks, so expected numbers are exact frames.
 */
using TestSupport;

namespace Engine.Tests;

public class TweenTests
{
    /// <summary>Something coloured, as renderers and labels are.</summary>
    sealed class Tinted : Behaviour, IColorTweenable
    {
        public Color Color { get; set; } = Color.White;
    }

    sealed class StartsTimerInUpdate : Behaviour
    {
        public readonly List<int> Fired = [];
        /// <summary>
        /// Lets only the first Update make a timer; otherwise each frame would add another.
        /// </summary>
        bool started;
        protected internal override void Update()
        {
            if (started) return;
            started = true;
            Tweens.Delay(0.05f, () => Fired.Add(Time.FrameCount));
        }
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    // ---- eases ----

    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_exactly_at_one(Ease ease)
    {
        // Exact equality, since a tween's end value must be its target and not merely close to it.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Out of range progress is clamped.
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 2f));
    }

    [Theory]
    // ease, lowest and highest value seen on the way (with a tolerance of 0.005)
    [InlineData(Ease.Linear, 0f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 1f)]
    [InlineData(Ease.InOutCubic, 0f, 1f)]
    [InlineData(Ease.OutBounce, 0f, 1f)]
    [InlineData(Ease.OutBack, 0f, 1.0998f)]   // overshoot 1.70158: about 10 % past the end
    [InlineData(Ease.InBack, -0.0998f, 1f)]
    [InlineData(Ease.InOutBack, -0.0998f, 1.0998f)]
    [InlineData(Ease.OutElastic, 0f, 1.372f)]
    public void Eases_stay_in_range_or_overshoot_as_designed(Ease ease, float min, float max)
    {
        // The two start at opposite extremes, so the first sample sets both.
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i <= 1000; i++)
        {
            var v = Eases.Evaluate(ease, i / 1000f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        Assert.Equal(min, lo, 0.005f);
        Assert.Equal(max, hi, 0.005f);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_settable_per_world()
    {
        using var t = new TestHost();
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        var go = new GameObject("a");
        // OutQuad is 1 - (1 - t)^2, which is 0.75 at t = 0.5. The second move runs from 1 to 2, so
        // linear gives 1.5.
        go.Transform.MoveXTo(1f, 1f);
        t.Frames(30);
        Assert.Equal(0.75f, go.Transform.Position.X, 1e-4f);   // OutQuad at one half
        t.Frames(30);
        Tweens.DefaultEase = Ease.Linear;
        go.Transform.MoveXTo(2f, 1f);
        t.Frames(30);
        Assert.Equal(1.5f, go.Transform.Position.X, 1e-4f);
    }

    // ---- reaching targets ----

    public static TheoryData<string> Kinds() => ["move", "localMove", "moveY", "localMoveY", "rotate", "rotateEuler", "scale", "scaleUniform", "scaleY", "color", "float"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_half_second_tween_is_halfway_at_frame_15_and_at_its_target_at_frame_30(string kind)
    {
        using var t = new TestHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var go = new GameObject("a");
        // With false the child keeps local position zero and so stands at world (0, 10, 0). World
        // and local tweens then have different start values, and mixing them up would show.
        go.Transform.SetParent(parent.Transform, false);
        var tint = go.AddComponent<Tinted>();
        tint.Color = new Color(0, 0, 0, 1);
        // The float case starts at 2 and ends at 4, so halfway is 3 and differs from a tween that
        // wrongly starts at 0.
        var value = 2f;
        var turned = Rotation.Euler(0, 90, 0);

        // Each case: the tween, a reading of the animated value as a vector, its halfway and end values.
        (Tween tween, Func<Vector3> read, Vector3 half, Vector3 end) c = kind switch
        {
            "move" => (go.Transform.MoveTo(new(4, 12, 0), 0.5f), () => go.Transform.Position, new(2, 11, 0), new(4, 12, 0)),
            "localMove" => (go.Transform.LocalMoveTo(new(4, 2, 0), 0.5f), () => go.Transform.LocalPosition, new(2, 1, 0), new(4, 2, 0)),
            "moveY" => (go.Transform.MoveYTo(14, 0.5f), () => go.Transform.Position, new(0, 12, 0), new(0, 14, 0)),
            "localMoveY" => (go.Transform.LocalMoveYTo(4, 0.5f), () => go.Transform.LocalPosition, new(0, 2, 0), new(0, 4, 0)),
            "rotate" => (go.Transform.RotateTo(turned, 0.5f), () => go.Transform.Forward, Vector3.Normalize(new(1, 0, 1)), Vector3.UnitX),
            "rotateEuler" => (go.Transform.RotateEulerTo(new(0, 90, 0), 0.5f), () => go.Transform.Forward, Vector3.Normalize(new(1, 0, 1)), Vector3.UnitX),
            "scale" => (go.Transform.ScaleTo(new Vector3(3, 5, 1), 0.5f), () => go.Transform.LocalScale, new(2, 3, 1), new(3, 5, 1)),
            "scaleUniform" => (go.Transform.ScaleTo(3f, 0.5f), () => go.Transform.LocalScale, new(2, 2, 2), new(3, 3, 3)),
            "scaleY" => (go.Transform.ScaleYTo(-1f, 0.5f), () => go.Transform.LocalScale, new(1, 0, 1), new(1, -1, 1)),
            "color" => (tint.ColorTo(new Color(1, 0.5f, 0, 1), 0.5f), () => new Vector3(tint.Color.R, tint.Color.G, tint.Color.B), new(0.5f, 0.25f, 0), new(1, 0.5f, 0)),
            "float" => (Tweens.Float(() => value, v => value = v, 4f, 0.5f), () => new Vector3(value, 0, 0), new(3, 0, 0), new(4, 0, 0)),
            _ => throw new ArgumentException(kind),
        };
        var completed = 0;
        // The ease is changed after the tween was made but before its first step, so it holds for
        // the whole run. Linear makes the halfway values plain averages.
        c.tween.SetEase(Ease.Linear).OnComplete(() => completed++);

        t.Frames(15);
        Assert.True(Near(c.half, c.read()), $"{kind} halfway: {c.read()}");
        // Frame 29 is the last one before the end: the tween must still be playing and not have
        // reported completion.
        t.Frames(14);
        Assert.Equal(0, completed);
        Assert.True(c.tween.IsPlaying);
        t.Frame();
        Assert.True(Near(c.end, c.read()), $"{kind} end: {c.read()}");
        Assert.Equal(1, completed);
        Assert.False(c.tween.IsActive);
        // Extra frames show that completion is reported once and not again afterwards.
        t.Frames(10);
        Assert.Equal(1, completed);
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    [Theory]
    // the sign of the target picks the way of an exact half turn: forward at the quarter point
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void A_half_turn_goes_the_way_its_target_quaternion_points(float sense, float expectedX)
    {
        using var t = new TestHost();
        var go = new GameObject("racer");
        var r = go.Transform.Rotation;
        // A half turn has a quaternion with W near 0, at right angles to the start, so neither way
        // round is shorter. The sign of its Y part, taken from sense, is all that decides the
        // direction.
        var a = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sense * MathF.PI) * r;
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sense * 2f * MathF.PI) * r;
        Tweens.Sequence()
            .Append(go.Transform.RotateTo(a, 1f).SetEase(Ease.Linear))
            .Append(go.Transform.RotateTo(b, 1f).SetEase(Ease.Linear));
        // Frame 30 is half of the first half turn, 90 degrees, which faces +X or -X. Frame 90 is
        // at 270 degrees and frame 120 closes the circle.
        t.Frames(30);
        Assert.True(Near(new Vector3(expectedX, 0, 0), go.Transform.Forward), $"{go.Transform.Forward}");
        t.Frames(60);   // three quarters of the full circle: facing the other side
        Assert.True(Near(new Vector3(-expectedX, 0, 0), go.Transform.Forward), $"{go.Transform.Forward}");
        t.Frames(30);
        Assert.True(Near(Vector3.UnitZ, go.Transform.Forward));
    }

    [Fact]
    public void Back_ease_out_overshoots_past_minus_one_before_settling_there()
    {
        using var t = new TestHost();
        var go = new GameObject("pop");
        go.Transform.ScaleYTo(-1f, 0.5f).SetEase(Ease.OutBack);
        var lowest = 1f;
        for (var i = 0; i < 30; i++) { t.Frame(); lowest = MathF.Min(lowest, go.Transform.LocalScale.Y); }
        // The way from 1 to -1 is 2 long and the ease passes its end by about 10 %, so the lowest
        // point is near -1.2. The limit of -1.15 leaves room for frames that miss the exact peak.
        Assert.True(lowest < -1.15f, $"lowest {lowest}");
        Assert.Equal(-1f, go.Transform.LocalScale.Y);
    }

    // ---- delays, start-from, start frame ----

    [Fact]
    public void A_delay_waits_and_the_start_value_is_read_when_it_is_over()
    {
        using var t = new TestHost();
        var go = new GameObject("a");
        var done = -1;
        go.Transform.MoveXTo(10f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => done = Time.FrameCount);
        t.Frames(15);
        go.Transform.Position = new Vector3(4, 0, 0);   // moved by someone else during the delay
        t.Frames(15);
        Assert.Equal(4f, go.Transform.Position.X);
        t.Frames(15);
        // The delay ended at frame 30 with X at 4, so frame 45 is halfway from 4 to 10. A start
        // value read at creation would have given 5.
        Assert.Equal(7f, go.Transform.Position.X, 1e-4f);
        t.Frames(15);
        Assert.Equal(60, done);
        Assert.Equal(10f, go.Transform.Position.X);
    }

    [Fact]
    public void From_jumps_to_the_given_value_at_once_and_returns_to_the_current_one()
    {
        using var t = new TestHost();
        var go = new GameObject("label");
        go.Transform.LocalScale = Vector3.One;
        // From swaps the ends: the scale goes to 0.8 at once, even before the delay, and the value
        // it had, 1, becomes the target. The delay takes 6 frames and the motion 36.
        go.Transform.ScaleTo(0.8f, 0.6f).From().SetEase(Ease.OutElastic).SetDelay(0.1f);
        Assert.Equal(new Vector3(0.8f), go.Transform.LocalScale);
        t.Frames(6);
        Assert.Equal(new Vector3(0.8f), go.Transform.LocalScale);
        var highest = 0f;
        for (var i = 0; i < 36; i++) { t.Frame(); highest = MathF.Max(highest, go.Transform.LocalScale.X); }
        Assert.True(highest > 1f, "the elastic ease springs past 1");
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.False(Tweens.IsTweening(go.Transform));
    }

    [Fact]
    public void Tweens_made_during_a_frame_start_advancing_in_the_next_frame()
    {
        using var t = new TestHost();
        var starter = new GameObject("s").AddComponent<StartsTimerInUpdate>();
        var outside = new List<int>();
        Tweens.Delay(0.05f, () => outside.Add(Time.FrameCount));
        t.Frames(10);
        // Made before frame 1: frames 1-3 make 0.05 s. Made in the Update of frame 1: frames 2-4.
        Assert.Equal([3], outside);
        Assert.Equal([4], starter.Fired);
    }

    // ---- sequences ----

    [Fact]
    public void A_sequence_runs_callbacks_intervals_appended_joined_and_inserted_items_in_time_order()
    {
        using var t = new TestHost();
        var go = new GameObject("a");
        var log = new List<string>();
        void Note(string what) => log.Add($"{what}@{Time.FrameCount}");
        // Join starts with the last appended item, at time 0, so the move ends at frame 15. The
        // inserted timer starts at 0.1 s and lasts 0.1 s, frame 12. The interval then runs from
        // 0.5 to 0.75 s, and both the last callback and the completion fall on frame 45.
        var seq = Tweens.Sequence()
            .AppendCallback(() => Note("first"))
            .Append(go.Transform.ScaleTo(2f, 0.5f).OnComplete(() => Note("scale")))
            .Join(go.Transform.MoveXTo(1f, 0.25f).OnComplete(() => Note("move")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Note("last"))
            .Insert(0.1f, Tweens.Delay(0.1f, () => Note("inserted")))
            .OnComplete(() => Note("done"));
        // The scale, the move and the inserted timer count as tweens; intervals and callbacks do
        // not.
        Assert.Equal(3, Tweens.ActiveTweens);
        t.Frames(60);
        Assert.Equal(["first@1", "inserted@12", "move@15", "scale@30", "last@45", "done@45"], log);
        Assert.False(seq.IsActive);
        Assert.Equal(2f, go.Transform.LocalScale.X);
        Assert.Equal(1f, go.Transform.Position.X);
        Assert.Equal(0, Tweens.ActiveTweens);
        Assert.Equal(0, Tweens.ActiveSequences);
    }

    [Fact]
    public void A_timer_sequence_of_one_interval_completes_after_it()
    {
        using var t = new TestHost();
        var frames = new List<int>();
        Tweens.Sequence().AppendInterval(2f).OnComplete(() => frames.Add(Time.FrameCount));
        t.Frames(200);
        Assert.Equal([120], frames);
    }

    [Fact]
    public void A_sequence_that_restarts_itself_on_completion_keeps_looping_until_its_target_dies()
    {
        using var t = new TestHost();
        var racer = new GameObject("racer");
        Sequence seq = default;
        var patterns = 0;
        void Loop()
        {
            // Must be harmless in three states: on the default handle of the first call, on a
            // sequence that has just completed and called Loop, and on one that is still running.
            seq.Kill();
            patterns++;
            seq = Tweens.Sequence()
                .AppendInterval(0.3f)
                .Append(racer.Transform.RotateTo(Rotation.Euler(0, 180, 0) * racer.Transform.Rotation, 0.5f))
                .Append(racer.Transform.RotateTo(racer.Transform.Rotation, 0.5f))
                .AppendInterval(0.7f)
                .OnComplete(Loop);
        }
        Loop();
        t.Frames(120 * 3);   // each pattern lasts 2 s
        // One run comes from the direct call and three from the completions at frames 120, 240 and
        // 360.
        Assert.Equal(4, patterns);
        Loop();              // a closed loop restarts the pattern at once; the old one is killed
        Assert.Equal(1, Tweens.ActiveSequences);
        EngineObject.Destroy(racer);
        t.Frames(200);
        // 200 frames would be enough for another completion. The count stays at 5 because the
        // sequence ends with its destroyed target and does not report completion.
        Assert.Equal(5, patterns);
        Assert.Equal(0, Tweens.ActiveSequences);
        Assert.Equal(0, Tweens.ActiveTweens);
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    // ---- killing ----

    [Theory]
    [InlineData(false, 0.5f, 0)]   // stays where it is, no callback
    [InlineData(true, 1f, 1)]      // jumps to the end, callback once
    public void Killing_a_tween(bool complete, float expectedX, int expectedCallbacks)
    {
        using var t = new TestHost();
        var go = new GameObject("a");
        var calls = 0;
        var tween = go.Transform.MoveXTo(1f, 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        t.Frames(30);
        tween.Kill(complete);
        Assert.False(tween.IsActive);
        Assert.Equal(expectedX, go.Transform.Position.X, 1e-4f);
        t.Frames(60);
        // The handle has ended by now, so even a completing kill must neither move the object nor
        // call back a second time.
        tween.Kill(true);
        Assert.Equal(expectedX, go.Transform.Position.X, 1e-4f);
        Assert.Equal(expectedCallbacks, calls);
    }

    [Theory]
    [InlineData(false, new string[0], 1f)]
    [InlineData(true, new[] { "scaled", "cb", "done" }, 3f)]
    public void Killing_a_sequence(bool complete, string[] expected, float expectedScale)
    {
        using var t = new TestHost();
        var go = new GameObject("a");
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(go.Transform.ScaleTo(2f, 1f).OnComplete(() => log.Add("scaled")))
            .AppendCallback(() => log.Add("cb"))
            .Append(go.Transform.ScaleTo(3f, 1f))
            .OnComplete(() => log.Add("done"));
        // Killed before any frame ran. With complete, the remaining items are finished in order,
        // each with its callback, so the scale ends at 3. Without it nothing has been applied and
        // the scale is still 1.
        seq.Kill(complete);
        t.Frames(200);
        Assert.Equal(expected, log);
        Assert.Equal(expectedScale, go.Transform.LocalScale.X);
        Assert.Equal(0, Tweens.ActiveTweens);
    }

    [Fact]
    public void A_tween_added_to_an_ended_sequence_is_killed_rather_than_left_running_alone()
    {
        using var t = new TestHost();
        var go = new GameObject("a");
        var seq = Tweens.Sequence();
        seq.Kill();
        var move = go.Transform.MoveXTo(1f, 0.5f);
        // The sequence that would have driven the tween is gone. Left alone, the move would run by
        // itself and X would reach 1.
        seq.Append(move);
        Assert.False(move.IsActive);
        t.Frames(30);
        Assert.Equal(0f, go.Transform.Position.X);
    }

    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens()
    {
        using var t = new TestHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.Transform.ScaleTo(2f, 1f);
        a.Transform.MoveXTo(1f, 1f);
        b.Transform.ScaleTo(2f, 1f);
        var timer = Tweens.Delay(1f, () => { }, a.Transform);
        Tweens.Sequence().AppendInterval(1f).SetTarget(a.Transform);
        t.Frames(30);
        Assert.True(Tweens.IsTweening(a.Transform));
        // Four things are tied to this target: two transform tweens, the timer given it as target,
        // and the sequence bound by SetTarget. The return value counts them all.
        Assert.Equal(4, a.Transform.KillTweens());
        Assert.False(Tweens.IsTweening(a.Transform));
        Assert.False(timer.IsActive);
        Assert.True(Tweens.IsTweening(b.Transform));
        var scaleA = a.Transform.LocalScale;
        t.Frames(60);
        Assert.Equal(scaleA, a.Transform.LocalScale);
        Assert.Equal(new Vector3(2f), b.Transform.LocalScale);
        // Nothing is left to end, so the count is 0.
        Assert.Equal(0, Tweens.Kill(a.Transform));
    }

    [Fact]
    public void A_stale_handle_kills_and_changes_nothing_once_its_pooled_tween_is_reused()
    {
        using var t = new TestHost();
        var go = new GameObject("a");
        var old = go.Transform.MoveXTo(5f, 1f);
        old.Kill();
        // A killed tween goes back to its pool only when a frame runs. Without this frame the next
        // tween would not get the same object.
        t.Frame();   // the ended tween returns to its pool
        var reused = go.Transform.ScaleTo(2f, 0.5f);
        Assert.Same(old.Pooled, reused.Pooled);
        // If the old handle still reached the shared object, this would finish the new scale tween
        // at once, and the 5 s delay set next would keep it from ending by frame 30.
        old.Kill(true);
        old.SetEase(Ease.InBack).SetDelay(5f);
        Assert.False(old.IsActive);
        Assert.True(reused.IsActive);
        t.Frames(30);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.Equal(0f, go.Transform.Position.X);
    }

    // ---- destroyed targets, callbacks, clocks ----

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("component")]
    public void A_tween_on_a_destroyed_object_ends_silently(string what)
    {
        using var t = new TestHost();
        var parent = new GameObject("parent");
        var go = new GameObject("a");
        go.Transform.SetParent(parent.Transform);
        var tint = go.AddComponent<Tinted>();
        var calls = 0;
        var move = go.Transform.MoveXTo(1f, 1f).OnComplete(() => calls++);
        var color = tint.ColorTo(Color.Red, 1f).OnComplete(() => calls++);
        t.Frames(10);
        switch (what)
        {
            case "object": EngineObject.Destroy(go); break;
            case "parent": EngineObject.Destroy(parent); break;
            case "component": EngineObject.Destroy(tint); break;
        }
        // Two frames cover the destruction at the end of the first and a tween step that finds the
        // target gone.
        t.Frames(2);
        Assert.False(color.IsActive);
        // Losing one component ends only the tween on that component. The move is on the transform
        // and runs on, which is the one callback counted below.
        Assert.Equal(what != "component", !move.IsActive);
        t.Frames(60);
        Assert.Equal(what == "component" ? 1 : 0, calls);
        Assert.Empty(t.Messages(LogLevel.Error));
        Assert.Empty(t.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens_during_the_step()
    {
        using var t = new TestHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var log = new List<string>();
        // Made before the other move, so it is stepped first: in frame 30 it reaches 0.75 and only
        // then is killed by the other's callback.
        var victim = b.Transform.MoveXTo(1f, 1f).OnComplete(() => log.Add("victim"));
        a.Transform.MoveXTo(1f, 0.5f).OnComplete(() =>
        {
            victim.Kill();
            // Twenty new tweens in the middle of a step make the set of running tweens grow while
            // it is being worked through. Even with zero length they wait for the next frame, 31.
            for (var i = 0; i < 20; i++) Tweens.Delay(0f, () => log.Add($"new@{Time.FrameCount}"));
            a.Transform.MoveXTo(0f, 0.5f).OnComplete(() => log.Add($"back@{Time.FrameCount}"));
        });
        t.Frames(90);
        Assert.Equal(20, log.Count(s => s == "new@31"));
        Assert.Equal("back@60", log[^1]);
        Assert.DoesNotContain("victim", log);
        Assert.Equal(0.75f, b.Transform.Position.X, 1e-3f);   // left where the kill found it
        Assert.Equal(0, Tweens.ActiveTweens);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        using var t = new TestHost();
        var ran = false;
        // Both timers end in frame 6. The throwing one was made first, so its exception could stop
        // the second if it were not caught for each callback.
        Tweens.Delay(0.1f, () => throw new InvalidOperationException("boom"));
        Tweens.Delay(0.1f, () => ran = true);
        t.Frames(10);
        Assert.True(ran);
        Assert.Contains(t.Messages(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void Unscaled_tweens_and_sequences_run_while_time_is_stopped()
    {
        using var t = new TestHost();
        var go = new GameObject("a");
        Time.TimeScale = 0f;
        var seqDone = false;
        var scaled = go.Transform.MoveXTo(1f, 0.5f);
        go.Transform.ScaleTo(2f, 0.5f).SetUnscaled();
        Tweens.Sequence().AppendInterval(0.5f).SetUnscaled().OnComplete(() => seqDone = true);
        // 30 frames are 0.5 s of unscaled time and no game time, so the scaled move has not left 0
        // but still counts as playing.
        t.Frames(30);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.True(seqDone);
        Assert.Equal(0f, go.Transform.Position.X);
        Assert.True(scaled.IsPlaying);
    }

    [Fact]
    public void Pools_running_low_grow_a_few_objects_a_frame_ahead_of_need_and_say_once_that_they_passed_the_reserve()
    {
        using var t = new TestHost();
        var runner = t.World.Module<TweenRunner>();
        Tweens.SetCapacity(300, 60);
        Assert.Equal(300, runner.PooledTweens);
        for (var i = 0; i < 290; i++) Tweens.Delay(0.5f, () => { });
        // PooledTweens counts the objects made, in use or free, so taking 290 of them does not
        // change it.
        Assert.Equal(300, runner.PooledTweens);
        t.Frames(1);   // ten left free: the frame's end makes a few more
        Assert.Equal(300 + TweenRunner.GrowthPerFrame, runner.PooledTweens);
        t.Frames(1);   // enough free again
        Assert.Equal(300 + TweenRunner.GrowthPerFrame, runner.PooledTweens);
        for (var i = 0; i < 60; i++) Tweens.Delay(0.1f, () => { });   // past what is made: made at once
        for (var i = 0; i < 70; i++) Tweens.Sequence().AppendInterval(0.1f);
        // The 70 sequences hold only intervals, which need no tween objects: 290 + 60 = 350.
        Assert.Equal(350, Tweens.ActiveTweens);
        Assert.Equal(70, Tweens.ActiveSequences);
        // The longest timers last 30 frames, so after 40 everything has ended and returned to the
        // pools.
        t.Frames(40);
        var made = runner.PooledTweens;
        for (var i = 0; i < 320; i++) Tweens.Delay(0.1f, () => { });
        Assert.Equal(made, runner.PooledTweens);   // reused, not grown again
        var growth = t.Messages(LogLevel.Info).Where(m => m.Contains("grew")).ToList();
        // The tween pool grew more than once, at the frame's end and again on demand, yet it
        // reports this a single time.
        Assert.Equal(2, growth.Count);   // once for tweens, once for sequences
    }

    [Fact]
    public void Pools_made_as_needed_run_the_same_tweens_and_hold_only_what_ran_at_once()
    {
        // The same moves, timers and sequences, with the reserve made ahead (as made) and made as needed.
        (List<string> Seen, int Before, int Made, int Peak) Run(bool ahead)
        {
            using var t = new TestHost();
            var runner = t.World.Module<TweenRunner>();
            var before = runner.PooledTweens;
            // Set before SetCapacity, which makes the reserve at once only when this is true.
            Tweens.MakeAhead = ahead;
            Tweens.SetCapacity(2000, 300);
            var seen = new List<string>();
            var peak = 0;
            var movers = Enumerable.Range(0, 300).Select(i => new GameObject($"m{i}")).ToList();
            for (var frame = 0; frame < 90; frame++)
            {
                if (frame % 10 == 0)
                    for (var i = 0; i < movers.Count; i += 1 + frame / 30)
                    {
                        movers[i].Transform.MoveXTo(i + frame, 0.3f + i * 0.001f);
                        movers[i].Transform.ScaleTo(1f + frame * 0.01f, 0.25f);
                        // A loop variable is shared by the lambdas made in the loop, so n keeps
                        // this round's index. The frame variable is not copied: the entry shows
                        // the frame in which the callback ran, not the one in which it was made.
                        var n = i;
                        Tweens.Sequence().AppendInterval(0.2f).AppendCallback(() => seen.Add($"{frame}:{n}"));
                    }
                if (frame == 45) Tweens.Kill(movers[3].Transform);
                // Measured on both sides of the step, because the count is highest right after new
                // tweens start and a step can change it too.
                peak = Math.Max(peak, Tweens.ActiveTweens);
                t.Frames(1);
                peak = Math.Max(peak, Tweens.ActiveTweens);
                // The R format writes floats so that they read back exactly, and even the smallest
                // difference between the two runs would show.
                seen.Add(string.Join(",", movers.Select(m => $"{m.Transform.Position.X:R} {m.Transform.LocalScale.X:R}")));
            }
            return (seen, before, runner.PooledTweens, peak);
        }

        var ahead = Run(true);
        var asNeeded = Run(false);
        Assert.Equal(ahead.Seen, asNeeded.Seen);
        Assert.True(ahead.Made >= 2000, $"made ahead: {ahead.Made}");
        // Past the few every world starts with, one object for each tween running at the busiest moment.
        Assert.True(asNeeded.Peak > asNeeded.Before, $"the busiest moment ran {asNeeded.Peak} tweens");
        Assert.Equal(asNeeded.Peak, asNeeded.Made);
    }

    [Fact]
    public void Each_world_steps_only_its_own_tweens()
    {
        using var first = new TestHost();
        var go = new GameObject("a");
        go.Transform.MoveXTo(1f, 0.5f);
        // The newest host becomes the current world, so the static Tweens calls now speak of this
        // one and find nothing running.
        using var second = new TestHost();
        Assert.Equal(0, Tweens.ActiveTweens);
        second.Frames(60);
        Assert.Equal(0f, go.Transform.Position.X);
        // The first world's tween kept its full 0.5 s, as the 60 frames of the other world did not
        // touch it.
        first.Frames(30);
        Assert.Equal(1f, go.Transform.Position.X);
    }
}
