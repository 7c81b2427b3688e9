namespace Engine;

/// <summary>
/// Poses a figure beyond its walk cycle, from its animator: called at every pose step with the
/// step's seconds (already scaled by the animator's speed), after the walk cycle has advanced.
/// A game's own poses (arms up, lying down) are set here through <see cref="SkinnedMeshRenderer.Cheer"/>
/// and <see cref="SkinnedMeshRenderer.Fallen"/>.
/// </summary>
public interface IPoseDriver
{
    void Advance(SkinnedMeshRenderer figure, Animator animator, float dt);
}

/// <summary>
/// A character figure. With the humanoid shape it is drawn from primitives (body, head, arms,
/// legs, two units tall, feet on the object's origin, facing +Z) and posed from the animator on
/// its object or a parent: "isWalking" true swings legs and arms, faster and wider with
/// "walkingSpeed" (0..1); false eases back to standing still. Other poses (arms up, lying on the
/// back) come from its <see cref="PoseDriver"/>. The parameter names are the animation set-up of
/// the character and can be changed per renderer.
/// </summary>
public class SkinnedMeshRenderer : MeshRenderer
{
    Animator? animator;
    bool animatorLooked;
    float time;

    public SkinnedMeshRenderer() => Shape = MeshShape.Humanoid;

    internal int SkinnedSlot = -1;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RenderWorld.Of(GameObject.World).SkinnedRenderers.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        RenderWorld.Of(GameObject.World).SkinnedRenderers.Remove(this);
    }

    public string WalkingParameter { get; set; } = "isWalking";
    public string SpeedParameter { get; set; } = "walkingSpeed";

    /// <summary>What poses the figure beyond walking; none keeps it to the walk cycle.</summary>
    public IPoseDriver? PoseDriver { get; set; }

    /// <summary>Full walk cycles per second at full speed.</summary>
    public float StridesPerSecond { get; set; } = 2.2f;

    /// <summary>Walk cycle position in 0..1.</summary>
    public float WalkPhase { get; private set; }

    /// <summary>How far the limbs swing, 0 standing .. 1 running.</summary>
    public float WalkAmount { get; private set; }

    /// <summary>Arms up, 0..1 (set by the pose driver).</summary>
    public float Cheer { get; set; }

    /// <summary>Lying on the back, 0 standing .. 1 down (set by the pose driver).</summary>
    public float Fallen { get; set; }

    /// <summary>Seconds of pose time, for the victory hop.</summary>
    public float PoseTime => time;

    /// <summary>Colour of the head and hands; the body takes <see cref="MeshRenderer.Color"/>.</summary>
    public Color SkinColor { get; set; } = new(1f, 0.82f, 0.66f);

    /// <summary>Colour of the eyes.</summary>
    public Color EyeColor { get; set; } = new(0.12f, 0.12f, 0.18f);

    /// <summary>Colour of the legs; defaults to a darker body colour when unset.</summary>
    public Color? LegColor { get; set; }

    public Animator? Animator
    {
        get
        {
            if (!animatorLooked || (animator is not null && animator.IsDestroyed))
            {
                animator = GetComponentInParent<Animator>(true);
                animatorLooked = true;
            }
            return animator;
        }
        set { animator = value; animatorLooked = true; }
    }

    internal void AdvancePose(float dt)
    {
        var a = Animator;
        // A switched-off animator (a ragdoll) freezes the figure where it is.
        if (a is null || !a.IsActiveAndEnabled) return;
        dt *= Math.Max(0f, a.Speed);
        var walking = a.GetBool(WalkingParameter);
        var speed = Mathf.Clamp01(a.GetFloat(SpeedParameter));
        if (!a.HasParameter(SpeedParameter)) speed = 1f;
        time += dt;
        var targetAmount = walking ? Mathf.Clamp(0.3f + 0.7f * speed, 0f, 1f) : 0f;
        WalkAmount = Mathf.MoveTowards(WalkAmount, targetAmount, dt * 5f);
        if (WalkAmount > 0f) WalkPhase = Mathf.Repeat(WalkPhase + dt * StridesPerSecond * (0.35f + 0.65f * speed), 1f);
        PoseDriver?.Advance(this, a, dt);
    }

    /// <summary>Writes the figure's parts for the current pose, in the renderer's local space.</summary>
    public void GetParts(List<HumanoidPart> parts) => HumanoidPose.Build(this, parts);
}

/// <summary>One primitive of a posed figure: its shape, where it sits, and whether it shows skin, body or legs.</summary>
public readonly record struct HumanoidPart(MeshShape Shape, Matrix4x4 Local, HumanoidPartRole Role);

public enum HumanoidPartRole { Body, Skin, Legs, Eyes }

/// <summary>The figure's proportions and the pose maths; kept apart so tests and the renderer agree.</summary>
public static class HumanoidPose
{
    const float HipY = 0.9f;
    const float ShoulderY = 1.45f;
    const float LegLength = 0.86f;
    const float ArmLength = 0.7f;

    public static void Build(SkinnedMeshRenderer r, List<HumanoidPart> parts)
    {
        parts.Clear();
        var swing = MathF.Sin(r.WalkPhase * MathF.Tau) * 0.75f * r.WalkAmount;
        var bob = MathF.Abs(MathF.Cos(r.WalkPhase * MathF.Tau)) * 0.06f * r.WalkAmount;
        var hop = r.Cheer * r.Fallen < 0.5f ? MathF.Max(0f, MathF.Sin(r.PoseTime * 9f)) * 0.25f * r.Cheer : 0f;
        // Falling backwards: turn the whole figure about the heels.
        var fall = r.Fallen <= 0f ? Matrix4x4.Identity
            : Matrix4x4.CreateRotationX(-Ease(r.Fallen) * MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.18f * r.Fallen, -0.1f * r.Fallen);
        var root = Matrix4x4.CreateTranslation(0, bob + hop, 0) * fall;

        // Torso leans forward a little when running.
        var lean = Matrix4x4.CreateRotationX(0.12f * r.WalkAmount);
        parts.Add(new(MeshShape.Capsule, Matrix4x4.CreateScale(0.56f, 0.37f, 0.4f) * Matrix4x4.CreateTranslation(0, 1.2f, 0) * lean * root, HumanoidPartRole.Body));
        var head = Matrix4x4.CreateTranslation(0, 1.74f, 0.02f) * lean * root;
        parts.Add(new(MeshShape.Sphere, Matrix4x4.CreateScale(0.42f) * head, HumanoidPartRole.Skin));
        parts.Add(new(MeshShape.Sphere, Matrix4x4.CreateScale(0.075f, 0.095f, 0.05f) * Matrix4x4.CreateTranslation(-0.085f, 0.04f, 0.19f) * head, HumanoidPartRole.Eyes));
        parts.Add(new(MeshShape.Sphere, Matrix4x4.CreateScale(0.075f, 0.095f, 0.05f) * Matrix4x4.CreateTranslation(0.085f, 0.04f, 0.19f) * head, HumanoidPartRole.Eyes));

        var legSpread = 0.3f * r.Fallen;
        parts.Add(Limb(MeshShape.Capsule, new Vector3(-0.14f, HipY, 0), LegLength, 0.25f, swing, -legSpread, root, HumanoidPartRole.Legs));
        parts.Add(Limb(MeshShape.Capsule, new Vector3(0.14f, HipY, 0), LegLength, 0.25f, -swing, legSpread, root, HumanoidPartRole.Legs));

        // Arms swing against the legs; cheering lifts them over the head, falling spreads them.
        var raise = r.Cheer * 2.7f + r.Fallen * 1.2f;
        var wave = r.Cheer * MathF.Sin(r.PoseTime * 9f) * 0.25f;
        parts.Add(Limb(MeshShape.Capsule, new Vector3(-0.35f, ShoulderY, 0), ArmLength, 0.18f, -swing * (1f - r.Cheer), -(0.12f + raise + wave), lean * root, HumanoidPartRole.Skin));
        parts.Add(Limb(MeshShape.Capsule, new Vector3(0.35f, ShoulderY, 0), ArmLength, 0.18f, swing * (1f - r.Cheer), 0.12f + raise + wave, lean * root, HumanoidPartRole.Skin));
    }

    static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>A limb hanging from <paramref name="pivot"/>, swung forward by <paramref name="pitch"/> and out to its side by <paramref name="roll"/> (radians).</summary>
    static HumanoidPart Limb(MeshShape shape, Vector3 pivot, float length, float thickness, float pitch, float roll, Matrix4x4 parent, HumanoidPartRole role)
    {
        // A capsule is two units tall: scale to the limb, hang it below the pivot, then swing.
        var m = Matrix4x4.CreateScale(thickness, length / 2f, thickness)
            * Matrix4x4.CreateTranslation(0, -length / 2f, 0)
            * Matrix4x4.CreateRotationX(-pitch)
            * Matrix4x4.CreateRotationZ(roll)
            * Matrix4x4.CreateTranslation(pivot)
            * parent;
        return new HumanoidPart(shape, m, role);
    }
}
