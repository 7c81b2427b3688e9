using Engine;
using Kelvra;

/// <summary>
/// The level's bubble boards: builds them at the level's first frame (walls, gate rows, bubbles),
/// wires the gates to the racers, listens to every bubble to move the gate counts, cut trails and
/// close loops, and fills captured loops. One per level; <see cref="Instance"/> is the newest.
/// </summary>
public partial class BubblesManager : Behaviour
{
    /// <summary>Tweens and sequences reserved in the tweening library when a manager is created, at least.</summary>
    public const int ReservedTweens = 1250, ReservedSequences = 125;

    /// <summary>
    /// Tweens and sequences reserved for the level's largest board: a trail cut can turn back a
    /// whole board at once (two tweens per bubble, for 0.8 s) while floods and labels run on, and a
    /// flood keeps a timer per bubble of its front, so a race never has to grow the pools.
    /// </summary>
    public static (int Tweens, int Sequences) ReserveFor(BubbleBoard[] boards)
    {
        var largest = 0;
        foreach (var b in boards)
            largest = Math.Max(largest, (int)(MathF.Ceiling(b.bubbleNumber.X) * MathF.Ceiling(b.bubbleNumber.Y)));
        return (ReservedTweens + largest * 2, ReservedSequences + largest / 5);
    }

    /// <summary>The boards, in course order.</summary>
    public BubbleBoard[] bubbleBoards = [new BubbleBoard()];

    /// <summary>The bubble template; it must carry a <see cref="Bubble"/> at its root.</summary>
    public Template bubblePrefab = null!;

    /// <summary>Gate-row templates: entry n holds n + 1 gates and is used with n computer racers.</summary>
    public List<Template> gatePrefabs = [];

    /// <summary>One gate row per board, in board order; set at level start.</summary>
    public FizzoGateController[] gateControllers = [];

    /// <summary>Number of active computer racers.</summary>
    public int opponentCount;

    /// <summary>Loop-closing distance in world units.</summary>
    public int distanceToCloseLoop = 1;

    /// <summary>Per-racer trail state.</summary>
    public readonly Dictionary<FizzoCharacter, PoppedBubbleState> poppedBubbles = [];

    /// <summary>True: a closed loop floods from its centre; false: it fills column by column.</summary>
    public bool fillLoopWithCenter = true;

    static BubblesManager? instance;

    static BubblesManager() => StaticState.Register(static () =>
    {
        instance = null;
        ResetEvents();
    });

    public static BubblesManager? Instance => instance;

    float pitchX = 1f, pitchZ = 1f;

    // Each board's node, as built: the gate wiring walks these (all but their bubbles) instead of every bubble.
    readonly List<Transform> boardNodes = [];
    // Where each board's bubbles sit among its node's children: the first one's index and how many.
    int[] firstBubbleChild = [], bubbleChildCount = [];
    Action<Bubble, FizzoCharacter, FizzoCharacter?>? onPopped;
    Action<Bubble, FizzoCharacter?>? onPoppedFill;

    /// <summary>Distance between neighbouring columns (x) and rows (z), read from the bubble template.</summary>
    public Vector2 Pitch => new(pitchX, pitchZ);

    protected override void Awake()
    {
        instance = this;
        var (tweens, sequences) = ReserveFor(bubbleBoards);
        Tweens.SetCapacity(tweens, sequences);
    }

    protected override void Start()
    {
        CreateZone();
        WireGates();
    }

    protected override void OnDestroy()
    {
        // Pending flood steps belong to this manager: they die with it and touch nothing.
        Tweens.Kill(this);
        if (instance == this) instance = null;
    }

    /// <summary>Builds every board: numbers the computer racers, adds walls, gate rows and bubbles.</summary>
    public void CreateZone()
    {
        var opponents = GameObject.GetComponentsInChildren<FizzoIA>();
        for (var p = 0; p < opponents.Count; p++) opponents[p].characterIndex = p + 1;
        opponentCount = opponents.Count;

        if (bubbleBoards.Length == 0) return;

        ReadPitch();
        boardNodes.Clear();
        firstBubbleChild = new int[bubbleBoards.Length];
        bubbleChildCount = new int[bubbleBoards.Length];
        for (var i = 0; i < bubbleBoards.Length; i++) BuildBoard(i);
    }

    void ReadPitch()
    {
        // The grid pitch is half the visual's scale; a throwaway instance tells it.
        var probe = Instantiate(bubblePrefab);
        var scale = probe.GetComponent<Bubble>()!.visual.LocalScale;
        DestroyImmediate(probe);
        pitchX = scale.X * 0.5f;
        pitchZ = scale.Z * 0.5f;
    }

    void BuildBoard(int i)
    {
        var board = bubbleBoards[i];
        float nx = board.bubbleNumber.X, ny = board.bubbleNumber.Y;
        float ox = board.bubblesOffset.X, oz = board.bubblesOffset.Y;

        var node = new GameObject(string.Format("Bubble Board {0}", i));
        node.Transform.SetParent(Transform, true);

        AddWall(node, new Vector3(ox + pitchX * nx * 0.5f + 2f, 0f, oz), new Vector3(5f, 15f, pitchX * nx + 10f));
        AddWall(node, new Vector3(ox - pitchX * nx * 0.5f - 3f, 0f, oz), new Vector3(5f, 15f, pitchX * nx + 10f));
        if (i == 0)
            AddWall(node, new Vector3(ox, 0f, oz - pitchZ * ny * 0.5f - 3f), new Vector3(pitchZ * ny + 10f, 15f, 5f));

        var gateRow = Instantiate(gatePrefabs[opponentCount], node.Transform);
        gateRow.Transform.Position = new Vector3(ox, 0f, oz + pitchZ * ny * 0.5f + 1f);

        var sparkle = BubbleTemplates.AddSparkle(node);
        Matrix4x4.Invert(node.Transform.WorldMatrix, out var toNode);
        boardNodes.Add(node.Transform);
        var columns = (int)MathF.Ceiling(nx);
        board.allBubbles = new List<List<Bubble>>(columns);
        firstBubbleChild[i] = node.Transform.ChildCount;
        onPopped ??= Bubble_OnPopped;
        onPoppedFill ??= Bubble_OnPoppedFill;
        for (var j = 0; j < nx; j++)
        {
            var column = new List<Bubble>((int)MathF.Ceiling(ny));
            board.allBubbles.Add(column);
            for (var k = 0; k < ny; k++)
            {
                // Placed as it is made: the board node's inverse is taken once, not once per bubble.
                var at = Vector3.Transform(new Vector3(ox - pitchX * nx * 0.5f + pitchX * j, 0f, oz - pitchZ * ny * 0.5f + pitchZ * k), toNode);
                var bubble = Instantiate(bubblePrefab, node.Transform, at).GetComponent<Bubble>()!;
                bubble.boardIndex = i;
                bubble.particles = sparkle;
                bubble.OnPopped.AddListener(onPopped);
                bubble.OnPoppedFill.AddListener(onPoppedFill);
                bubble.index = (j, k);
                column.Add(bubble);
            }
        }
        bubbleChildCount[i] = node.Transform.ChildCount - firstBubbleChild[i];
    }

    static void AddWall(GameObject node, Vector3 center, Vector3 size)
    {
        node.AddComponent(new BoxCollider { Center = center, Size = size });
    }
}
