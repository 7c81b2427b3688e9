/*
 * Builds a demo scene entirely in code and animates it with small behaviours. BuildList wraps
 * Build in a recipe; Build adds the camera and lights, then the board, the figures, the props and
 * the interface. After that the behaviours take over: some move or refill their object in Update
 * from the game clock, while TapCounter waits for button clicks. RacerColors ties the parts
 * together, since Owner returns indexes into it and the figures, gate, bar and confetti take their
 * colours from it.
 */
using Engine;

namespace Desktop.Tests;

/// <summary>
/// A scene that shows what the window host draws, for the window tests: a lit 50 x 50 board of
/// coloured bubble domes, a racer walking a loop with a trail, spinning and bobbing shapes, a
/// gate label, and an interface with a title, a fill bar, a coin counter and a button that counts taps (it plays a click and a burst).
/// </summary>
public static class Showcase
{
    public const string SceneName = "Showcase";

    /// <summary>Background colour of the showcase camera (the window tests look for it).</summary>
    public static readonly Color Sky = Color.FromBytes(110, 190, 255);

    /// <summary>
    /// The index is the owner number that Owner returns, 0 to 3, so removing an entry would make
    /// BuildBoard index past the end.
    /// </summary>
    public static readonly Color[] RacerColors =
    [
        Color.FromBytes(255, 86, 120), Color.FromBytes(72, 200, 120), Color.FromBytes(255, 196, 42), Color.FromBytes(150, 110, 255),
    ];

    /// <summary>
    /// The recipe ignores its argument and builds the board at the size captured here.
    /// </summary>
    public static SceneRecipe[] BuildList(int boardSize = 50) => [new SceneRecipe(SceneName, _ => Build(boardSize))];

    public static void Build(int boardSize)
    {
        TestCamera.Add(new Vector3(0, 14f, -9.5f), 52f, Sky, fieldOfView: 55f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(55f, -35f, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 0.6f;
        // Ambient light is a static setting that belongs to no object in the scene, so it is set
        // beside the sun rather than on a component.
        RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.58f);

        BuildBoard(boardSize);
        BuildRacer();
        BuildProps();
        BuildInterface();
    }

    /// <summary>
    /// Lays n x n domes over one ground box, so the default size of 50 makes 2500 bubble objects.
    /// Colour and height are settled here once, and nothing in the scene changes them later.
    /// </summary>
    static void BuildBoard(int n)
    {
        var board = new GameObject("Board");
        var ground = board.AddChild("Ground", go =>
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = MeshShape.Box;
            r.Color = Color.FromBytes(70, 96, 175);
            go.Transform.LocalScale = new Vector3(n + 1.5f, 0.4f, n + 1.5f);
        }, new Vector3(0, -0.2f, n * 0.5f - 8f));
        _ = ground;
        var neutral = Color.FromBytes(236, 242, 255);
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                // Columns are centred on x = 0: with n = 50 they run from -24.5 to 24.5. Rows are
                // not centred and run from z = -8 to 41, most of them beyond the origin as seen
                // from the camera.
                var px = x - (n - 1) * 0.5f;
                var pz = z - 8f;
                var owner = Owner(px, pz);
                // A fixed pattern instead of random numbers keeps the picture the same on each
                // build. Only owned cells can be popped, one in eleven along a row: x = 13, z = 10
                // gives 91 + 30 = 121, a multiple of 11, and its position (-11.5, 2) belongs to
                // owner 0, so that dome is flattened.
                var popped = owner >= 0 && ((x * 7 + z * 3) % 11 == 0);
                board.AddChild("Bubble", go =>
                {
                    var r = go.AddComponent<MeshRenderer>();
                    r.Shape = MeshShape.Dome;
                    r.Color = owner < 0 ? neutral : RacerColors[owner];
                    go.Transform.LocalScale = popped ? new Vector3(0.9f, 0.25f, 0.9f) : new Vector3(0.92f, 0.8f, 0.92f);
                }, new Vector3(px, 0, pz));
            }
    }

    /// <summary>
    /// Takes positions in the scene, not cell indexes, and returns an index into RacerColors, or -1
    /// for a neutral cell. The four areas do not overlap, so the order of the tests does not
    /// matter. Borders are exclusive: with 50 columns, the one at x = -2.5 stays out of area 0.
    /// </summary>
    static int Owner(float x, float z)
    {
        if (x < -2.5f && z < 6f && z > -2f) return 0;
        if (x > 2.5f && z > 3f && z < 11f) return 1;
        if (z > 12f && z < 17f && MathF.Abs(x) < 5f) return 2;
        if (x < -5f && z > 14f) return 3;
        return -1;
    }

    /// <summary>
    /// Sets up three figures: one that WalkLoop moves around a circle, and two that stand still in
    /// their end-of-race state. Each standing figure gets a RacePoses of its own.
    /// </summary>
    static void BuildRacer()
    {
        var racer = new GameObject("Racer");
        racer.AddComponent<Animator>();
        var skin = racer.AddComponent<SkinnedMeshRenderer>();
        skin.Color = RacerColors[0];
        racer.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        var trail = racer.AddComponent<ParticleSystem>();
        trail.StartColor = RacerColors[0];
        trail.RateOverDistance = 6f;
        trail.EmissionRate = 4f;
        trail.Looping = true;
        trail.StartLifetime = 0.7f;
        trail.StartSpeed = 0.6f;
        trail.StartSize = 0.35f;
        trail.EmitShape = ParticleShape.Hemisphere;
        trail.PlayOnAwake = true;
        // WalkLoop looks up the Animator on its own object, which is why it goes on the racer
        // itself and not on a child.
        racer.AddComponent<WalkLoop>();

        var winner = new GameObject("Winner");
        var wa = winner.AddComponent<Animator>();
        wa.SetBool("victory", true);
        wa.SetTrigger("end");
        var ws = winner.AddComponent<SkinnedMeshRenderer>();
        ws.PoseDriver = new RacePoses();
        ws.Color = RacerColors[1];
        winner.Transform.Position = new Vector3(3.5f, 0, 5f);
        winner.Transform.Rotation = Rotation.Euler(0, 200f, 0);
        winner.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);

        var loser = new GameObject("Loser");
        var la = loser.AddComponent<Animator>();
        // Same trigger as the winner, but "victory" is left unset; that flag is the only
        // difference between the two animators' inputs.
        la.SetTrigger("end");
        var ls = loser.AddComponent<SkinnedMeshRenderer>();
        ls.PoseDriver = new RacePoses();
        ls.Color = RacerColors[3];
        loser.Transform.Position = new Vector3(-3.5f, 0, 9.5f);
        loser.Transform.Rotation = Rotation.Euler(0, 150f, 0);
        loser.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
    }

    static void BuildProps()
    {
        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(0, 0, 9f);
        // The posts stand 4.4 apart, centre to centre, and the beam below is scaled to 4.9 so that
        // it reaches past both. Moving the posts means rescaling the beam.
        foreach (var side in new[] { -2.2f, 2.2f })
            gate.AddChild("Post", go =>
            {
                var r = go.AddComponent<MeshRenderer>();
                r.Shape = MeshShape.Cylinder;
                r.Color = Color.FromBytes(255, 255, 255);
                go.Transform.LocalScale = new Vector3(0.35f, 1.1f, 0.35f);
            }, new Vector3(side, 1.1f, 0));
        gate.AddChild("Beam", go =>
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = MeshShape.Box;
            r.Color = RacerColors[2];
            go.Transform.LocalScale = new Vector3(4.9f, 0.5f, 0.4f);
        }, new Vector3(0, 2.3f, 0));
        gate.AddChild("Count", go =>
        {
            var t = go.AddComponent<TextMesh3D>();
            t.Text = "x2";
            t.FontSize = 1.1f;
            t.Color = Color.White;
            t.Facing = Rotation.Euler(40f, 0, 0);
        }, new Vector3(0, 3.4f, 0));

        var cube = new GameObject("Spinner");
        cube.Transform.Position = new Vector3(-4.5f, 1.2f, 2.5f);
        var cr = cube.AddComponent<MeshRenderer>();
        cr.Color = Color.FromBytes(255, 140, 60);
        cube.AddComponent<Spin>();

        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(4.5f, 0.5f, 1f);
        var br = ball.AddComponent<MeshRenderer>();
        br.Shape = MeshShape.Sphere;
        br.Color = Color.FromBytes(90, 210, 255);
        ball.AddComponent<Bob>();

        var capsule = new GameObject("Capsule");
        capsule.Transform.Position = new Vector3(5.5f, 1f, 7f);
        capsule.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        var kr = capsule.AddComponent<MeshRenderer>();
        kr.Shape = MeshShape.Capsule;
        kr.Color = Color.FromBytes(250, 250, 250);

        var cone = new GameObject("Cone");
        cone.Transform.Position = new Vector3(-5.5f, 0, 7f);
        var or = cone.AddComponent<MeshRenderer>();
        or.Shape = MeshShape.Cone;
        or.Color = Color.FromBytes(255, 120, 40);

        var flag = new GameObject("Flag");
        flag.Transform.Position = new Vector3(0, 0.05f, -1.5f);
        // The quarter turn about X lays the sprite flat, and y = 0.05 lifts it just off the plane
        // y = 0 on which the bubbles are placed.
        flag.Transform.Rotation = Rotation.Euler(90f, 0, 0);
        var sr = flag.AddComponent<SpriteRenderer>();
        sr.Sprite = "ring";
        sr.Size = new Vector2(2.2f, 2.2f);
        sr.Color = Color.White.WithAlpha(0.8f);
    }

    /// <summary>
    /// Adds a child with its rectangle set, then runs build, which can therefore count on the
    /// RectTransform being there. Position is an offset from the anchor with y upwards, so (0,
    /// -120) at the top anchor lies below the top edge. Units are the canvas's own, two to a pixel
    /// in a 540 x 960 picture: ProbeScene's button is 320 units up and 160 pixels up. The child is
    /// returned so that others can be nested in it.
    /// </summary>
    static GameObject Ui(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Action<GameObject>? build = null)
    {
        return parent.AddChild(name, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.SetAnchor(anchor);
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
            build?.Invoke(go);
        });
    }

    static void BuildInterface()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var top = new Vector2(0.5f, 1f);

        Ui(canvasGo, "TopBar", top, new Vector2(0, -120), new Vector2(1000, 170), go =>
        {
            var img = go.AddComponent<UIImage>();
            img.Sprite = "round";
            img.Color = new Color(0.08f, 0.1f, 0.25f, 0.55f);
        });
        Ui(canvasGo, "Level", top, new Vector2(-230, -95), new Vector2(480, 90), go =>
        {
            var t = go.AddComponent<UIText>();
            t.Text = "LEVEL 3";
            t.FontSize = 72;
            t.Align = TextAlign.Left;
        });
        Ui(canvasGo, "Coins", top, new Vector2(330, -95), new Vector2(300, 90), go =>
        {
            var t = go.AddComponent<UIText>();
            t.Text = "1 250";
            t.FontSize = 64;
            t.Align = TextAlign.Right;
            t.Color = Color.FromBytes(255, 220, 90);
        });
        Ui(canvasGo, "CoinIcon", top, new Vector2(140, -95), new Vector2(84, 84), go => go.AddComponent<UIImage>().Sprite = "coin");
        // Kept because the fill and the head are its children: their anchors are fractions of the
        // bar, not of the canvas.
        var bar = Ui(canvasGo, "ProgressBack", top, new Vector2(0, -175), new Vector2(900, 44), go =>
        {
            var img = go.AddComponent<UIImage>();
            img.Sprite = "bar";
            img.Color = new Color(1f, 1f, 1f, 0.35f);
        });
        Ui(bar, "ProgressFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 44), go =>
        {
            var img = go.AddComponent<UIImage>();
            img.Sprite = "bar";
            img.Color = RacerColors[1];
            img.Fill = FillMethod.Horizontal;
            // Only the starting value; FillPulse overwrites it from its first Update on.
            img.FillAmount = 0.62f;
            go.AddComponent<FillPulse>();
        });
        // An anchor of 0.62 puts the head (0.62 - 0.5) x 900 = 108 units right of the bar's
        // centre, which matches the starting fill. Nothing moves it afterwards.
        Ui(bar, "Head", new Vector2(0.62f, 0.5f), Vector2.Zero, new Vector2(80, 80), go =>
        {
            var img = go.AddComponent<UIImage>();
            img.Sprite = "circle";
            img.Color = RacerColors[0];
        });

        Ui(canvasGo, "Hint", new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(900, 100), go =>
        {
            var t = go.AddComponent<UIText>();
            t.Text = "Pop the bubbles · Éclate les bulles !";
            t.FontSize = 52;
            t.OutlineWidth = 4;
            t.OutlineColor = new Color(0.1f, 0.15f, 0.35f, 0.8f);
        });

        var bottom = new Vector2(0.5f, 0f);
        var button = Ui(canvasGo, "TapButton", bottom, new Vector2(0, 230), new Vector2(560, 170), go =>
        {
            var img = go.AddComponent<UIImage>();
            img.Sprite = "round";
            img.Color = Color.FromBytes(255, 190, 40);
            // TapCounter, added to this object further down, looks this component up in Awake and
            // cannot do without it.
            go.AddComponent<UIButton>();
        });
        var label = Ui(button, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 150), go =>
        {
            var t = go.AddComponent<UIText>();
            t.Text = "TAP TO PLAY";
            t.FontSize = 70;
            t.Color = Color.White;
            t.OutlineWidth = 3;
            t.OutlineColor = Color.FromBytes(200, 110, 0);
        });
        var counter = Ui(canvasGo, "Taps", bottom, new Vector2(0, 400), new Vector2(600, 80), go =>
        {
            var t = go.AddComponent<UIText>();
            t.Text = "Taps: 0";
            t.FontSize = 54;
            t.OutlineWidth = 4;
            t.OutlineColor = new Color(0.1f, 0.15f, 0.35f, 0.85f);
        });
        var burst = new GameObject("TapBurst");
        burst.Transform.Position = new Vector3(0, 1f, 3f);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.BurstCount = 60;
        ps.Duration = 0f;
        ps.StartSpeed = 7f;
        ps.StartLifetime = 1.2f;
        ps.StartSize = 0.35f;
        ps.GravityModifier = 1f;
        ps.EmitShape = ParticleShape.Cone;
        ps.ConeAngle = 40f;
        ps.Palette = RacerColors;
        ps.Sprite = "square";
        var source = burst.AddComponent<AudioSource>();
        // Goes on after the button is complete. The three properties set next are read only when a
        // tap arrives, so it is enough that they are filled in before the first one.
        var tap = button.AddComponent<TapCounter>();
        tap.Counter = counter.GetComponent<UIText>()!;
        tap.Burst = ps;
        tap.Sound = source;
        _ = label;
    }
}

/// <summary>Walks its racer around a loop, speeding up and slowing down.</summary>
sealed class WalkLoop : Behaviour
{
    /// <summary>
    /// Position on the circle in radians; 0 is the far point (0, 0, 8), and the angle grows without
    /// being wrapped.
    /// </summary>
    float angle;
    Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        // Swings between 0.3 and 1, so the racer slows down but never stops or turns back.
        var speed = 0.65f + 0.35f * MathF.Sin(Time.GameTime * 0.7f);
        // The angle is summed frame by frame because the speed varies; multiplying the game time
        // by the current speed would make the racer jump. At full speed it is 0.55 radians a
        // second, or 1.65 units a second on a radius of 3.
        angle += Time.DeltaTime * 0.55f * speed;
        var centre = new Vector3(0, 0, 5f);
        var pos = centre + new Vector3(MathF.Sin(angle) * 3f, 0, MathF.Cos(angle) * 3f);
        // A point 0.1 radians further along gives the walking direction. It lies about 0.3 units
        // away, so the look vector is never zero.
        var ahead = centre + new Vector3(MathF.Sin(angle + 0.1f) * 3f, 0, MathF.Cos(angle + 0.1f) * 3f);
        Transform.SetPositionAndRotation(pos, Rotation.LookRotation(ahead - pos));
        animator?.SetBool("isWalking", true);
        // The same factor drives the animation, which keeps the steps in time with the ground
        // covered.
        animator?.SetFloat("walkingSpeed", speed);
    }
}

/// <summary>
/// Sets the rotation outright from the game time, a full turn every four seconds, so a rotation
/// given to the object elsewhere is overwritten. The 25 and 10 degree tilts stay constant.
/// </summary>
sealed class Spin : Behaviour
{
    protected override void Update() => Transform.Rotation = Rotation.Euler(25f, Time.GameTime * 90f, 10f);
}

sealed class Bob : Behaviour
{
    /// <summary>
    /// NaN means that the resting height has not been read yet; 0 could not serve, being a valid
    /// height. Reading it in the first Update lets the builder place the object after creating it.
    /// </summary>
    float baseY = float.NaN;

    protected override void Update()
    {
        if (float.IsNaN(baseY)) baseY = Transform.Position.Y;
        var p = Transform.Position;
        // The absolute value turns the sine into bounces, 0 to 1.2 above the resting height and
        // down again about every 1.05 seconds. The showcase ball therefore moves between 0.5 and
        // 1.7. X and Z are written back unchanged.
        Transform.Position = new Vector3(p.X, baseY + MathF.Abs(MathF.Sin(Time.GameTime * 3f)) * 1.2f, p.Z);
    }
}

/// <summary>
/// Swings the fill of the image on its own object, which must have a UIImage. The inner bracket
/// runs from 0 to 1, so the amount stays between 0.35 and 0.65, with one swing taking about 7.9
/// seconds.
/// </summary>
sealed class FillPulse : Behaviour
{
    protected override void Update()
    {
        var img = GetComponent<UIImage>()!;
        img.FillAmount = 0.35f + 0.3f * (0.5f + 0.5f * MathF.Sin(Time.GameTime * 0.8f));
    }
}

/// <summary>Counts taps on the showcase button: the label, a click, a burst of confetti.</summary>
sealed class TapCounter : Behaviour
{
    int taps;
    /// <summary>
    /// Made once per counter and played again for each tap.
    /// </summary>
    readonly AudioClip click = AudioClip.Click();

    /// <summary>
    /// Must be set before the first tap, as OnTap uses it without a null check; Burst and Sound may
    /// stay null and are then skipped.
    /// </summary>
    public UIText Counter { get; set; } = null!;
    public ParticleSystem? Burst { get; set; }
    public AudioSource? Sound { get; set; }

    protected override void Awake() => GetComponent<UIButton>()!.OnClick += OnTap;

    void OnTap()
    {
        // Counted first, so the label and the log line show the same number, starting at 1.
        taps++;
        Counter.Text = $"Taps: {taps}";
        Burst?.Play();
        Sound?.PlayOneShot(click);
        Log.Info($"Showcase button tapped ({taps}).");
    }
}
