using System.Collections;
using Engine;
using Kelvra.Haptic;

namespace Kelvra;

/// <summary>
/// One 3D coin: thrown out by physics, then flown to the screen's corner and destroyed, counting
/// itself on the coin HUD as it arrives.
/// </summary>
public class Coin : Behaviour
{
    protected Rigidbody? rb;
    protected Collider? coll;
    protected AnimationCurve scaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 0.4f);

    /// <summary>Authoring: the rigid body (taken from the coin's object when left empty).</summary>
    public Rigidbody? Body { get => rb; set => rb = value; }

    /// <summary>Authoring: the collider (taken from the coin's object when left empty).</summary>
    public Collider? Collider { get => coll; set => coll = value; }

    /// <summary>Authoring: scale factor over the normalised flight time.</summary>
    public AnimationCurve ScaleCurve { get => scaleCurve; set => scaleCurve = value ?? scaleCurve; }

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody>();
        coll ??= GetComponent<Collider>();
    }

    /// <summary>
    /// Gives the coin a uniformly random orientation, then applies <paramref name="force"/> as an
    /// impulse at the point one unit below the coin, which also sets it spinning.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        Transform.Rotation = RandomRotation();
        if (rb is null) return;
        rb.AddForceAtPosition(force, Transform.Position - Vector3.UnitY, ForceMode.Impulse);
    }

    /// <summary>Starts this coin's flight to <paramref name="position"/>, lasting <paramref name="time"/> seconds.</summary>
    public void LerpToAndDestroy(Vector3 position, float time) => StartRoutine(Flight(position, time));

    IEnumerator Flight(Vector3 target, float duration)
    {
        // The flight owns the coin from here: physics would otherwise pull it off its path
        // between two steps of the flight.
        if (rb is not null) { rb.IsKinematic = true; rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; }
        var startPosition = Transform.Position;
        var startRotation = Transform.Rotation;
        var endRotation = RandomRotation();
        var startScale = Transform.LocalScale;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            var t = elapsed / duration;
            var clamped = Mathf.Clamp01(t);
            Transform.Position = startPosition + (target - startPosition) * clamped;
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(startRotation, endRotation, clamped));
            Transform.LocalScale = startScale * scaleCurve.Evaluate(t);
            yield return null;
        }
        CoinManager.totalCoinsNumber += 1;
        CoinManager.ShowTotal(CoinManager.totalCoinsNumber);
        HapticManager.CallHaptic(HapticTypes.LightImpact);
        Destroy(GameObject);
    }

    /// <summary>A rotation drawn uniformly over all orientations from the game's generator.</summary>
    internal static Quaternion RandomRotation()
    {
        var u1 = GameRandom.Value;
        var u2 = GameRandom.Range(0f, MathF.Tau);
        var u3 = GameRandom.Range(0f, MathF.Tau);
        var a = MathF.Sqrt(1f - u1);
        var b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}
