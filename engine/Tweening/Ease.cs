namespace Engine;

/// <summary>
/// Shapes of a tween's progress. Each maps elapsed/duration (0..1) to a blend factor that is 0
/// at the start and exactly 1 at the end; the Back and Elastic shapes leave 0..1 on the way
/// (overshoot). The default ease of new tweens is <see cref="OutQuad"/> (<see cref="Tweens.DefaultEase"/>).
/// </summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    OutElastic,
    OutBounce,
}

/// <summary>The ease curves.</summary>
public static class Eases
{
    /// <summary>How far Back eases overshoot: about 10 % past the target.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The blend factor of <paramref name="ease"/> at progress <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { var u = 1f - t; return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u; }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return (1f - MathF.Cos(t * MathF.PI)) / 2f;
            case Ease.InBack: return BackIn(t, BackOvershoot);
            case Ease.OutBack: return 1f - BackIn(1f - t, BackOvershoot);
            case Ease.InOutBack:
                {
                    // A stronger overshoot so each half swings as far as the one-sided curves.
                    const float s = BackOvershoot * 1.525f;
                    return t < 0.5f ? BackIn(2f * t, s) / 2f : 1f - BackIn(2f - 2f * t, s) / 2f;
                }
            case Ease.OutElastic:
                {
                    // A decaying sine that crosses the target about three times before settling.
                    const float period = 0.3f;
                    return MathF.Pow(2f, -10f * t) * MathF.Sin((t - period / 4f) * (2f * MathF.PI) / period) + 1f;
                }
            case Ease.OutBounce: return BounceOut(t);
            default: return t;
        }
    }

    // Starts by backing off below 0, then accelerates to 1.
    static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    // Four parabolic hops of shrinking height, the last landing on 1.
    static float BounceOut(float t)
    {
        const float k = 7.5625f, w = 2.75f;
        if (t < 1f / w) return k * t * t;
        if (t < 2f / w) { t -= 1.5f / w; return k * t * t + 0.75f; }
        if (t < 2.5f / w) { t -= 2.25f / w; return k * t * t + 0.9375f; }
        t -= 2.625f / w;
        return k * t * t + 0.984375f;
    }
}
