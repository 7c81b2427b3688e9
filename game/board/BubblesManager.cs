using Engine;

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

    /// <summary>Second players of a couch duel among the racers (0 or 1); each has a gate of its own after the player's.</summary>
    public int secondPlayerCount;

    /// <summary>Loop-closing distance in world units.</summary>
    public int distanceToCloseLoop = 1;

    /// <summary>Per-racer trail state.</summary>
    public readonly Dictionary<FizzoCharacter, PoppedBubbleState> poppedBubbles = [];

    /// <summary>True: a closed loop floods from its centre; false: it fills column by column.</summary>
    public bool fillLoopWithCenter = true;

    static BubblesManager? instance { get => World.HasCurrent ? S.Instance : null; set => S.Instance = value; }

    public static BubblesManager? Instance => instance;

    float pitchX = 1f, pitchZ = 1f;

    // Each board's node, as built: the gate wiring walks these (all but their bubbles) instead of every bubble.
    readonly List<Transform> boardNodes = [];
    // Each board's gate row and sparkle emitter: a board kept for the next level loses its row and keeps its emitter.
    readonly List<GameObject> boardRowObjects = [];
    readonly List<ParticleSystem> boardSparkles = [];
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

    // Taken down with its level (and not with the whole scene): the boards stay for the next level.
    protected override void OnDisable()
    {
        if (GameObject.IsBeingDestroyed && !(Transform.Parent?.GameObject.IsBeingDestroyed ?? false)) KeepBoards();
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
        // A duel's second player races between the player and the computer racers: gate 1 is its own.
        var seconds = GameObject.GetComponentsInChildren<FizzoSecondPlayer>();
        for (var p = 0; p < seconds.Count; p++) seconds[p].characterIndex = p + 1;
        var opponents = GameObject.GetComponentsInChildren<FizzoIA>();
        for (var p = 0; p < opponents.Count; p++) opponents[p].characterIndex = seconds.Count + p + 1;
        opponentCount = opponents.Count;
        secondPlayerCount = seconds.Count;

        if (bubbleBoards.Length == 0) return;

        // A young-generation collection now, while little is alive in it, rather than in the middle
        // of the boards' thousands of new objects, which it would all copy.
        if (SweepBeforeBuild) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        ReadPitch();
        boardNodes.Clear();
        boardRowObjects.Clear();
        boardSparkles.Clear();
        firstBubbleChild = new int[bubbleBoards.Length];
        bubbleChildCount = new int[bubbleBoards.Length];
        for (var i = 0; i < bubbleBoards.Length; i++) BuildBoard(i);
        // What the last level left and no board of this one took goes now.
        BoardPool.Release();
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

    /// <summary>
    /// Builds board i: its node, walls, gate row, sparkle emitter and bubbles, in that order (the
    /// order their colliders are registered in). A board of the same size kept from the last level
    /// is used again: its node, emitter and bubbles, placed and wired as new ones would be.
    /// </summary>
    void BuildBoard(int i)
    {
        var board = bubbleBoards[i];
        float nx = board.bubbleNumber.X, ny = board.bubbleNumber.Y;
        float ox = board.bubblesOffset.X, oz = board.bubblesOffset.Y;
        int columns = (int)MathF.Ceiling(nx), rows = (int)MathF.Ceiling(ny);
        var kept = BoardPool.Take(bubblePrefab, columns, rows);

        GameObject node;
        if (kept is null) node = new GameObject(string.Format("Bubble Board {0}", i));
        else
        {
            // Kept at the origin, unturned and unscaled, as a new node starts; its bubbles stay off until placed.
            node = kept.Node;
            node.Name = string.Format("Bubble Board {0}", i);
        }
        node.Transform.SetParent(Transform, true);

        AddWall(node, new Vector3(ox + pitchX * nx * 0.5f + 2f, 0f, oz), new Vector3(5f, 15f, pitchX * nx + 10f));
        AddWall(node, new Vector3(ox - pitchX * nx * 0.5f - 3f, 0f, oz), new Vector3(5f, 15f, pitchX * nx + 10f));
        if (i == 0)
            AddWall(node, new Vector3(ox, 0f, oz - pitchZ * ny * 0.5f - 3f), new Vector3(pitchZ * ny + 10f, 15f, 5f));

        var gateRow = Instantiate(gatePrefabs[opponentCount + secondPlayerCount], node.Transform);
        // First among the node's children, as on a new node, whose bubbles come after it.
        if (kept is not null) gateRow.Transform.SetSiblingIndex(0);
        gateRow.Transform.Position = new Vector3(ox, 0f, oz + pitchZ * ny * 0.5f + 1f);
        boardRowObjects.Add(gateRow);

        var sparkle = kept?.Sparkle ?? BubbleTemplates.AddSparkle(node);
        boardSparkles.Add(sparkle);
        Matrix4x4.Invert(node.Transform.WorldMatrix, out var toNode);
        boardNodes.Add(node.Transform);
        board.allBubbles = kept?.Bubbles ?? new List<List<Bubble>>(columns);
        firstBubbleChild[i] = kept is null ? node.Transform.ChildCount : node.Transform.ChildCount - columns * rows;
        onPopped ??= Bubble_OnPopped;
        onPoppedFill ??= Bubble_OnPoppedFill;
        for (var j = 0; j < nx; j++)
        {
            List<Bubble> column;
            if (kept is null) board.allBubbles.Add(column = new List<Bubble>(rows));
            else column = board.allBubbles[j];
            for (var k = 0; k < ny; k++)
            {
                // Placed as it is made: the board node's inverse is taken once, not once per bubble.
                var at = Vector3.Transform(new Vector3(ox - pitchX * nx * 0.5f + pitchX * j, 0f, oz - pitchZ * ny * 0.5f + pitchZ * k), toNode);
                Bubble bubble;
                if (kept is null) bubble = BubbleOf(Instantiate(bubblePrefab, node.Transform, at));
                else
                {
                    bubble = column[k];
                    bubble.Transform.LocalPosition = at;
                }
                bubble.boardIndex = i;
                bubble.board = board;
                bubble.particles = sparkle;
                bubble.OnPopped.AddListener(onPopped);
                bubble.OnPoppedFill.AddListener(onPoppedFill);
                bubble.index = (j, k);
                if (kept is null) column.Add(bubble);
                else bubble.GameObject.SetActive(true);
            }
        }
        bubbleChildCount[i] = node.Transform.ChildCount - firstBubbleChild[i];
    }

    /// <summary>
    /// Keeps every board of the level being taken down for the next level: the bubbles' tweens end,
    /// the gate rows and walls go, and each bubble is switched off and made as new (no owner,
    /// standing, in its unpopped colour, a new trigger that takes its place in the registration
    /// order when it is next switched on). Boards kept before and never taken go first.
    /// </summary>
    void KeepBoards()
    {
        BoardPool.Release();
        if (boardNodes.Count == 0) return;
        Tweens.KillWhere(OnABoard);
        for (var i = 0; i < boardNodes.Count; i++) KeepBoard(i);
    }

    bool OnABoard(object target)
    {
        if (target is not Component c) return false;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (boardNodes.Contains(t)) return true;
        return false;
    }

    void KeepBoard(int i)
    {
        var node = boardNodes[i].GameObject;
        var board = bubbleBoards[i];
        if (!Alive(node) || node.IsBeingDestroyed || board.allBubbles.Count == 0) return;
        var columns = board.allBubbles.Count;
        var rows = board.allBubbles[0].Count;
        // Only a board as built is kept: its gate row and its bubbles under its node, nothing else.
        if (node.Transform.ChildCount != columns * rows + 1 || boardRowObjects[i].Transform.Parent != node.Transform) return;
        foreach (var column in board.allBubbles)
        {
            if (column.Count != rows) return;
            foreach (var bubble in column)
                if (!Alive(bubble) || bubble.Transform.Parent != node.Transform || bubble.GetComponent<BoxCollider>() is null) return;
        }

        DestroyImmediate(boardRowObjects[i]);
        var components = node.Components;
        for (var k = components.Count - 1; k >= 0; k--)
            if (components[k] is Collider wall) DestroyImmediate(wall);
        foreach (var column in board.allBubbles)
            foreach (var bubble in column)
            {
                var go = bubble.GameObject;
                go.SetActive(false);
                var old = go.GetComponent<BoxCollider>()!;
                var trigger = new BoxCollider { Center = old.Center, Size = old.Size, IsTrigger = old.IsTrigger };
                DestroyImmediate(old);
                go.AddComponent(trigger);
                bubble.ResetForReuse();
            }
        var sparkle = boardSparkles[i];
        sparkle.ResetState();
        node.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        node.Transform.LocalScale = Vector3.One;
        BoardPool.Keep(new BoardPool.Kept(bubblePrefab, columns, rows, node, sparkle, board.allBubbles));
        // The manager going with its level no longer holds them.
        board.allBubbles = [];
    }

    static Bubble BubbleOf(GameObject go) =>
        go.GetComponent<Bubble>() ?? throw new InvalidOperationException($"The bubble recipe '{go.Name}' makes no Bubble at its root.");

    static void AddWall(GameObject node, Vector3 center, Vector3 size)
    {
        node.AddComponent(new BoxCollider { Center = center, Size = size });
    }
}
