namespace Engine;

/// <summary>
/// The drawable state of a world: every enabled camera, light, renderer, label, particle system,
/// plus the scene's ambient light. Components join while enabled; the desktop renderer
/// walks these lists each frame, and headless runs keep them too, so tests can read them.
/// Its step advances particles and humanoid walk cycles on the scaled clock.
/// </summary>
public sealed class RenderWorld : WorldModule
{
    public override int Order => FrameOrder.ParticlesAndPoses;

    public ComponentRegistry<Camera> Cameras { get; } = new();
    public ComponentRegistry<Light> Lights { get; } = new();
    public ComponentRegistry<MeshRenderer> MeshRenderers { get; } = new();
    public ComponentRegistry<SpriteRenderer> Sprites { get; } = new();
    public ComponentRegistry<TextMesh3D> Texts { get; } = new();
    public ComponentRegistry<ParticleSystem> Particles { get; } = new();

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.55f);

    /// <summary>The first enabled camera tagged "MainCamera", or else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static RenderWorld Of(World world) => world.Module<RenderWorld>();

    protected internal override void Step()
    {
        var dt = World.Clock.DeltaTime;
        var unscaled = World.Clock.UnscaledDeltaTime;
        for (var i = 0; i < Particles.Count; i++)
        {
            var p = Particles[i];
            p.Simulate(p.UseUnscaledTime ? unscaled : dt);
        }
        for (var i = 0; i < MeshRenderers.Count; i++)
            if (MeshRenderers[i] is SkinnedMeshRenderer s) s.AdvancePose(dt);
    }
}

/// <summary>Scene-wide lighting settings of the current world.</summary>
public static class RenderSettings
{
    public static Color AmbientColor
    {
        get => RenderWorld.Of(World.Current).AmbientColor;
        set => RenderWorld.Of(World.Current).AmbientColor = value;
    }
}
