namespace Engine;

/// <summary>
/// Game code's entry to the tweens of the current world (<see cref="World.Current"/>); each
/// world has its own (<see cref="TweenRunner"/>, which documents the timing).
/// </summary>
public static class Tweens
{
    internal static TweenRunner Runner
    {
        get
        {
            var world = World.Current;
            // The lookup of an existing module allocates nothing; creating it happens once.
            return world.ExistingModule<TweenRunner>() ?? world.Module<TweenRunner>();
        }
    }

    /// <summary>Ease of new tweens; <see cref="Ease.OutQuad"/> unless changed (per world).</summary>
    public static Ease DefaultEase
    {
        get => Runner.DefaultEase;
        set => Runner.DefaultEase = value;
    }

    public static int ActiveTweens => Runner.ActiveTweens;

    public static int ActiveSequences => Runner.ActiveSequences;

    /// <summary>An empty sequence; it starts with the next frame.</summary>
    public static Sequence Sequence() => new(Runner.NewSequence());

    /// <summary>Tweens any float through a getter (read when the tween starts) and a setter.</summary>
    public static Tween Float(Func<float> get, Action<float> set, float to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var c = Runner.NewTween(TweenKind.Float, null, target, duration);
        c.Getter = get;
        c.Setter = set;
        c.To = new Vector4(to, 0, 0, 0);
        return new Tween(c);
    }

    /// <summary>A timer: after <paramref name="seconds"/> it runs <paramref name="onComplete"/>.</summary>
    public static Tween Delay(float seconds, Action onComplete, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var c = Runner.NewTween(TweenKind.Timer, null, target, seconds);
        c.OnComplete = onComplete;
        return new Tween(c);
    }

    /// <summary>Ends every tween and sequence of <paramref name="target"/> (see <see cref="Tween.Kill"/>); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    /// <summary>Ends every tween and sequence whose target <paramref name="match"/> accepts, in one pass over them; returns how many.</summary>
    public static int KillWhere(Func<object, bool> match, bool complete = false) => Runner.KillWhere(match, complete);

    public static bool IsTweening(object target) => Runner.IsTweening(target);

    /// <summary>See <see cref="TweenRunner.MakeAhead"/>: false makes the current world's pooled tween objects only as they are first needed.</summary>
    public static bool MakeAhead { get => Runner.MakeAhead; set => Runner.MakeAhead = value; }

    /// <summary>Reserves pooled objects for this many simultaneous tweens and sequences; the pools grow past it if needed.</summary>
    public static void SetCapacity(int tweens, int sequences) => Runner.SetCapacity(tweens, sequences);
}
