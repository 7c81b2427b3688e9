namespace Engine;

/// <summary>
/// Tweens of a transform's position, rotation and scale, and of a colour. The target of each
/// tween is the transform (or the coloured object), so <see cref="KillTweens"/> and
/// <see cref="Tweens.Kill"/> find them, and destroying it ends them silently. Start values are
/// read when the tween starts moving (after its delay).
/// </summary>
public static class TweenExtensions
{
    static Tween Make(Transform t, TweenKind kind, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var c = Tweens.Runner.NewTween(kind, t, t, duration);
        c.To = to;
        return new Tween(c);
    }

    static Vector4 V(Vector3 v) => new(v, 0);
    static Vector4 X(float x) => new(x, x, x, 0);
    static Vector4 Q(Quaternion q) { q = Quaternion.Normalize(q); return new(q.X, q.Y, q.Z, q.W); }

    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform t, Vector3 to, float duration) => Make(t, TweenKind.Position, V(to), duration);
    public static Tween LocalMoveTo(this Transform t, Vector3 to, float duration) => Make(t, TweenKind.LocalPosition, V(to), duration);
    public static Tween MoveXTo(this Transform t, float x, float duration) => Make(t, TweenKind.PositionX, X(x), duration);
    public static Tween MoveYTo(this Transform t, float y, float duration) => Make(t, TweenKind.PositionY, X(y), duration);
    public static Tween LocalMoveYTo(this Transform t, float y, float duration) => Make(t, TweenKind.LocalPositionY, X(y), duration);

    /// <summary>
    /// Turns to a world rotation the short way round. A turn of exactly half a circle goes the
    /// way the sign of <paramref name="to"/> points (q and −q are the same pose, reached by
    /// opposite half turns).
    /// </summary>
    public static Tween RotateTo(this Transform t, Quaternion to, float duration) => Make(t, TweenKind.Rotation, Q(to), duration);

    /// <summary>Turns to the world rotation of these Euler degrees (see <see cref="Rotation.Euler(Vector3)"/>), the short way round.</summary>
    public static Tween RotateEulerTo(this Transform t, Vector3 degrees, float duration) => Make(t, TweenKind.Rotation, Q(Rotation.Euler(degrees)), duration);

    /// <summary>Scales (local scale) to a value.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 to, float duration) => Make(t, TweenKind.Scale, V(to), duration);
    public static Tween ScaleTo(this Transform t, float uniform, float duration) => Make(t, TweenKind.Scale, X(uniform), duration);
    public static Tween ScaleYTo(this Transform t, float y, float duration) => Make(t, TweenKind.ScaleY, X(y), duration);

    /// <summary>Ends the tweens and sequences whose target is this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    /// <summary>Blends the colour (all four channels, kept within 0..1) to <paramref name="to"/>.</summary>
    public static Tween ColorTo(this IColorTweenable r, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(r);
        var c = Tweens.Runner.NewTween(TweenKind.Color, r, r, duration);
        c.To = to.ToVector4();
        return new Tween(c);
    }
}
