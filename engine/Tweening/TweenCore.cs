namespace Engine;

/// <summary>What a tween writes to.</summary>
internal enum TweenKind : byte
{
    Timer, Float,
    Position, LocalPosition, PositionX, PositionY, PositionZ, LocalPositionX, LocalPositionY, LocalPositionZ,
    Rotation, LocalRotation,
    Scale, ScaleX, ScaleY, ScaleZ,
    Color,
}

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle. <see cref="Generation"/> grows each
/// time the tween ends, so handles made for an earlier use of the same object no longer match.
/// </summary>
internal sealed class TweenCore
{
    public TweenRunner Runner = null!;
    public int Generation;
    public bool Alive;
    public TweenKind Kind;
    /// <summary>The object written to: a <see cref="Transform"/> or an <see cref="IColorTweenable"/>.</summary>
    public object? Subject;
    /// <summary>The object the tween belongs to for kill/query by target; also checked for destruction.</summary>
    public object? Target;
    public Func<float>? Getter;
    public Action<float>? Setter;
    /// <summary>Start and end values; rotations are quaternions stored as (X, Y, Z, W).</summary>
    public Vector4 From, To;
    public float Duration, Delay;
    public double Elapsed;
    public Ease Ease;
    public bool Unscaled, Captured, IsFrom;
    /// <summary>The first frame in which a free-standing tween advances.</summary>
    public int FirstFrame;
    public Action? OnComplete;
    public SequenceCore? Owner;

    public void Clear()
    {
        Subject = Target = null;
        Getter = null;
        Setter = null;
        OnComplete = null;
        Owner = null;
    }
}

/// <summary>One entry of a sequence's timeline: a tween, an interval or a callback.</summary>
internal struct SequenceItem
{
    public float Start;
    public float Length;       // an interval's length; for a tween, its delay + duration when added
    public TweenCore? Tween;
    public int TweenGeneration;
    public Action? Callback;
    public bool Done;
}

/// <summary>The pooled state behind a <see cref="Sequence"/> handle.</summary>
internal sealed class SequenceCore
{
    public TweenRunner Runner = null!;
    public int Generation;
    public bool Alive;
    public object? Target;
    public bool Unscaled;
    public int FirstFrame;
    public double Elapsed;
    public float LastStart;
    public Action? OnComplete;
    // Room for a short timeline from the start, so a pooled sequence's first use allocates nothing.
    public readonly List<SequenceItem> Items = new(4);

    /// <summary>Where the timeline ends now: the latest end of its items.</summary>
    public float End()
    {
        var end = 0f;
        for (var i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            var e = it.Start + LengthOf(it);
            if (e > end) end = e;
        }
        return end;
    }

    /// <summary>An item's length; a tween that ended early keeps the length it had.</summary>
    public static float LengthOf(in SequenceItem it)
        => it.Tween is { } t && t.Generation == it.TweenGeneration ? t.Delay + t.Duration : it.Length;

    public void Clear()
    {
        Target = null;
        OnComplete = null;
        Items.Clear();
    }
}
