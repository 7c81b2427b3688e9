/*
 * Builds the course as one template whose callback hangs everything under a single root: ground
 * and walls sized from two constants, obstacles and pickups from the position tables, then the
 * finish and the runner. BuildRunner assembles the runner and calls Part for each ragdoll piece.
 * LevelDemo is added last because it needs the transforms of both the runner and the finish.
 * Behaviour during play comes from the components attached here.
 */
using Engine;
using Kelvra.Demo;
using static RecipeParts;

/// <summary>
/// The demo's short course: a walled track running along +z with obstacles to steer around,
/// pickups, a finish line and the runner on the start line, with the progress meter.
/// </summary>
public static class RunnerCourse
{
    /// <summary>
    /// The track is centred on x = 0, so it spans -5 to 5. An obstacle must leave a gap wider than
    /// the runner's 0.8 diameter: the fourth covers x 0 to 4, leaving 1 unit on its right and 5 on
    /// its left.
    /// </summary>
    public const float TrackWidth = 10f;
    /// <summary>
    /// Ground, walls and finish follow this value, but obstacles and pickups have fixed z positions
    /// and must be moved by hand.
    /// </summary>
    public const float FinishZ = 110f;

    /// <summary>Obstacles: centre x, z and width. The third one stands in the middle of the track.</summary>
    public static readonly (float X, float Z, float Width)[] Obstacles =
    [
        (-2f, 25f, 3f),
        (2.5f, 45f, 3f),
        (-1f, 65f, 3f),
        (2f, 85f, 4f),
    ];

    /// <summary>
    /// X is the sideways position and Y the distance along the track (world z), not a height.
    /// </summary>
    public static readonly Vector2[] Pickups =
    [
        new(0f, 12f), new(0f, 16f), new(2f, 32f), new(-2.5f, 45f), new(-3f, 55f), new(2.5f, 65f), new(-2f, 78f), new(-2f, 92f),
    ];

    static readonly Color Grass = new(0.36f, 0.7f, 0.38f);
    static readonly Color Wall = new(0.85f, 0.86f, 0.9f);
    static readonly Color Danger = new(0.92f, 0.28f, 0.25f);
    static readonly Color Gold = new(1f, 0.82f, 0.2f);
    static readonly Color Shirt = new(0.2f, 0.55f, 0.95f);

    public static readonly Template Template = new("Runner Course", root =>
    {
        // The 30 extra units split into 10 behind the start and 20 past the finish: length 140
        // centred at z = 60 covers -10 to 130.
        var length = FinishZ + 30f;
        SolidBlock(root, "Ground", new Vector3(0f, -0.5f, length / 2f - 10f), new Vector3(TrackWidth, 1f, length), Grass);
        // Half the wall's 0.5 thickness is added to the offset, so its inner face lies exactly on
        // the track's edge at x = -5.
        SolidBlock(root, "Wall Left", new Vector3(-TrackWidth / 2f - 0.25f, 0.75f, length / 2f - 10f), new Vector3(0.5f, 1.5f, length), Wall);
        SolidBlock(root, "Wall Right", new Vector3(TrackWidth / 2f + 0.25f, 0.75f, length / 2f - 10f), new Vector3(0.5f, 1.5f, length), Wall);

        foreach (var (x, z, width) in Obstacles)
        {
            root.AddChild("Obstacle", o =>
            {
                o.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Color = Danger, Scale = new Vector3(width, 1.2f, 0.6f) });
                o.AddComponent(new BoxCollider { Size = new Vector3(width, 1.2f, 0.6f), IsTrigger = true });
                o.AddComponent<RunnerObstacle>();
            }, new Vector3(x, 0.6f, z));
        }

        foreach (var p in Pickups)
        {
            root.AddChild("Pickup", o =>
            {
                o.AddComponent(new MeshRenderer { Shape = MeshShape.Cylinder, Color = Gold, Scale = new Vector3(0.6f, 0.1f, 0.6f) });
                o.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
                o.AddComponent<RunnerPickup>();
            }, new Vector3(p.X, 1f, p.Y));
        }

        var finish = root.AddChild("Finish", f =>
        {
            // Raised by the node's y of 0.03, the strip's underside sits at 0.005, just clear of
            // the ground's top at 0.
            f.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Color = Color.White, Scale = new Vector3(TrackWidth, 0.05f, 1.2f) });
            f.AddComponent(new BoxCollider { Center = new Vector3(0f, 1f, 0f), Size = new Vector3(TrackWidth, 2f, 1f), IsTrigger = true });
            f.AddComponent<RunnerFinish>();
            f.AddChild("Arch", a => a.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Color = Gold, Scale = new Vector3(TrackWidth, 0.4f, 0.4f) }), new Vector3(0f, 3.2f, 0f));
        }, new Vector3(0f, 0.03f, FinishZ));

        var runner = root.AddChild("Runner", BuildRunner, Vector3.Zero);
        root.AddComponent(new LevelDemo { playerTransform = runner.Transform, arrivalTransform = finish.Transform });
    });

    /// <summary>
    /// The controller's centre is half its height, so the node's origin is at the runner's feet.
    /// </summary>
    static void BuildRunner(GameObject go)
    {
        var controller = go.AddComponent(new CharacterController { Radius = 0.4f, Height = 1.9f, Center = new Vector3(0f, 0.95f, 0f) });
        var animator = go.AddComponent<Animator>();
        var figure = go.AddComponent(new SkinnedMeshRenderer { Color = Shirt });
        var parts = new List<RagdollPart>
        {
            Part(go, "Torso", new Vector3(0f, 1.15f, 0f), new Vector3(0.55f, 0.7f, 0.3f), Shirt),
            Part(go, "Head", new Vector3(0f, 1.75f, 0f), new Vector3(0.35f, 0.35f, 0.35f), new Color(1f, 0.82f, 0.66f)),
            Part(go, "Leg Left", new Vector3(-0.14f, 0.42f, 0f), new Vector3(0.2f, 0.8f, 0.2f), new Color(0.15f, 0.25f, 0.45f)),
            Part(go, "Leg Right", new Vector3(0.14f, 0.42f, 0f), new Vector3(0.2f, 0.8f, 0.2f), new Color(0.15f, 0.25f, 0.45f)),
        };
        // A drag event of 0.01 normalized units asks for 3 units per second sideways; 0.02 already
        // reaches the limit of 6.
        go.AddComponent(new RunnerDemoPlayer
        {
            controller = controller,
            animator = animator,
            figure = figure,
            ragdollParts = parts,
            MaxHorizontalValue = 6f,
            SpeedForward = 9f,
            InputSensibility = 300f,
        });
    }

    /// <summary>
    /// The piece starts with its collider off and its body kinematic, the state
    /// Character.SetRagdoll reverses when the runner falls.
    /// </summary>
    static RagdollPart Part(GameObject runner, string name, Vector3 at, Vector3 size, Color color)
    {
        var part = new RagdollPart();
        runner.AddChild(name, p =>
        {
            p.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Color = color, Scale = size, Enabled = false });
            part.collider = p.AddComponent(new BoxCollider { Size = size, Enabled = false });
            part.rigidbody = p.AddComponent(new Rigidbody { Mass = 1f, Bounciness = 0.2f, Friction = 0.4f, IsKinematic = true });
        }, at);
        return part;
    }
}
