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
        // A build spread over frames reserves them with the gates' wiring, off the level's first frame.
        if (BubblesPerFrame <= 0) ReserveTweens();
    }

    void ReserveTweens()
    {
        var (tweens, sequences) = ReserveFor(bubbleBoards);
        Tweens.SetCapacity(tweens, sequences);
    }

    protected override void Start()
    {
        if (BubblesPerFrame <= 0)
        {
            CreateZone();
            WireGates();
            return;
        }
        // The level's first frame holds the rest of the level's making: the boards follow, a few
        // thousand bubbles a frame, in the order a build in one go makes them.
        BeginZone();
        Building = bubbleBoards.Length > 0;
        if (!Building)
        {
            ReserveTweens();
            WireGates();
        }
        // The racers meet the boards' bubbles (and pop those they stand on) in one step, once
        // every board stands and the gates are wired, as after a build in one frame.
        else PhysicsWorld.Of(GameObject.World).HoldNewColliders = true;
        startedFrame = true;
    }

    protected override void Update()
    {
        meetingFrame = false;
        // The level's first frame is the level's own: the boards begin in the next.
        if (startedFrame) startedFrame = false;
        else if (Building) ContinueZone(BubblesPerFrame);
    }

    bool meetingFrame;

    /// <summary>
    /// False while the boards are being built and in the frame the racers first meet them (the
    /// build's heaviest step), true from the next frame on: the first picture of the level is
    /// best drawn then, when the frame has nothing else heavy to do.
    /// </summary>
    public bool Settled => !Building && !meetingFrame;

    bool startedFrame;

    protected override void OnEnable() => GameManager.OnGameStarting += FinishBuilding;

    /// <summary>
    /// True while the boards are still being made (a build spread over frames, see
    /// <see cref="BubblesPerFrame"/>); the gates are wired, and the boards whole, once it is false.
    /// </summary>
    public bool Building { get; private set; }

    /// <summary>Makes at once whatever of the boards is still to be made and wires the gates (a race about to start cannot wait).</summary>
    public void FinishBuilding()
    {
        if (Building) ContinueZone(int.MaxValue);
    }

    // Taken down with its level (and not with the whole scene): the boards stay for the next level.
    protected override void OnDisable()
    {
        GameManager.OnGameStarting -= FinishBuilding;
        if (GameObject.IsBeingDestroyed && !(Transform.Parent?.GameObject.IsBeingDestroyed ?? false)) KeepBoards();
    }

    protected override void OnDestroy()
    {
        if (Building)
        {
            Building = false;
            ReleaseCollections();
            if (World.HasCurrent) PhysicsWorld.Of(GameObject.World).HoldNewColliders = false;
        }
        // Pending flood steps belong to this manager: they die with it and touch nothing.
        Tweens.Kill(this);
        if (instance == this) instance = null;
    }

    /// <summary>Builds every board: numbers the computer racers, adds walls, gate rows and bubbles.</summary>
    public void CreateZone()
    {
        NumberRacers();

        if (bubbleBoards.Length == 0) return;

        // A young-generation collection now, while little is alive in it, rather than in the middle
        // of the boards' thousands of new objects, which it would all copy.
        if (SweepBeforeBuild) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        PrepareBoards();
        while (NextBoardStep(int.MaxValue) > 0) { }
        // What the last level left and no board of this one took goes now.
        BoardPool.Release();
    }

    void PrepareBoards()
    {
        ReadPitch();
        boardNodes.Clear();
        boardRowObjects.Clear();
        boardSparkles.Clear();
        firstBubbleChild = new int[bubbleBoards.Length];
        bubbleChildCount = new int[bubbleBoards.Length];
        cursor = default;
    }

    // ---- a build spread over frames ----

    /// <summary>
    /// Bubbles made per frame when a level's boards are built over several frames (the window:
    /// no frame of a level's start holds thousands of new objects); 0, the default, builds them
    /// all in the level's first frame. Each world has its own.
    /// </summary>
    public static int BubblesPerFrame { get => S.BubblesPerFrame; set => S.BubblesPerFrame = Math.Max(0, value); }

    /// <summary>Sets <see cref="BubblesPerFrame"/> for <paramref name="world"/> (before its scenes load).</summary>
    public static void SetBubblesPerFrame(World world, int bubbles) => world.State<Statics>().BubblesPerFrame = Math.Max(0, bubbles);

    /// <summary>Bubbles made in the latest frame of a spread build (what a frame's share came to).</summary>
    public int BubblesMadeLastStep { get; private set; }

    // Where the build stands: the board, its column and row, and what its bubbles need.
    struct BoardCursor
    {
        public int Board, Column, Row;
        public bool InBoard;
        public BoardPool.Kept? Kept;
        public GameObject? Node;
        public ParticleSystem? Sparkle;
        public Matrix4x4 ToNode;
    }

    BoardCursor cursor;
    bool sweptForSpreadBuild;

    // The racers are numbered at once (the level's first frame reads them); the boards follow.
    void BeginZone()
    {
        NumberRacers();
        if (bubbleBoards.Length == 0) return;
        sweptForSpreadBuild = false;
        wiredForSpreadBuild = false;
        PrepareBoards();
    }

    void ContinueZone(int budget)
    {
        var all = budget == int.MaxValue;
        if (!sweptForSpreadBuild)
        {
            // The frame after the level's first, with little alive yet: a collection now costs
            // little, and the build's own objects are then kept from the collector until it ends
            // (a collection in the middle of them would copy them all, in one frame).
            sweptForSpreadBuild = true;
            if (SweepBeforeBuild && !all)
            {
                // That collection takes the frame's share of time: the bubbles begin in the next.
                HoldCollections();
                return;
            }
        }
        if (!wiredForSpreadBuild)
        {
            if (cursor.Board < bubbleBoards.Length)
            {
                var made = 0;
                while (made < budget)
                {
                    var step = NextBoardStep(budget - made);
                    if (step == 0) break;
                    made += step;
                }
                BubblesMadeLastStep = made;
                // The wiring takes a frame of its own.
                if (cursor.Board < bubbleBoards.Length || !all) return;
            }
            BoardPool.Release();
            ReserveTweens();
            WireGates();
            wiredForSpreadBuild = true;
            ReleaseCollections();
            // And the racers meet the bubbles in the next.
            if (!all) return;
        }
        Building = false;
        meetingFrame = !all;
        PhysicsWorld.Of(GameObject.World).HoldNewColliders = false;
    }

    bool wiredForSpreadBuild, holdingCollections;

    void HoldCollections()
    {
        var bubbles = 0L;
        foreach (var b in bubbleBoards) bubbles += (long)(MathF.Ceiling(b.bubbleNumber.X) * MathF.Ceiling(b.bubbleNumber.Y));
        try
        {
            // About 2.4 KB a bubble, and room for the wiring's trail buffers and whatever else runs meanwhile.
            holdingCollections = GC.TryStartNoGCRegion(bubbles * 3072 + (32L << 20));
        }
        catch (ArgumentOutOfRangeException) { holdingCollections = false; }
        catch (InvalidOperationException) { holdingCollections = false; }
        if (!holdingCollections) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    void ReleaseCollections()
    {
        if (!holdingCollections) return;
        holdingCollections = false;
        try
        {
            if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>
    /// The next piece of the boards' build, at most <paramref name="budget"/> bubbles: a board's
    /// node, walls, gate row and emitter when it begins, then its bubbles column by column. Returns
    /// what it made (a board's beginning counts one), 0 once every board is built.
    /// </summary>
    int NextBoardStep(int budget)
    {
        ref var c = ref cursor;
        if (c.Board >= bubbleBoards.Length) return 0;
        var board = bubbleBoards[c.Board];
        float nx = board.bubbleNumber.X, ny = board.bubbleNumber.Y;
        if (!c.InBoard)
        {
            BeginBoard(c.Board, ref c);
            c.InBoard = true;
            return 1;
        }
        var made = 0;
        // A board without rows still has its (empty) columns.
        if (ny <= 0 && c.Kept is null)
            for (; c.Column < nx; c.Column++) board.allBubbles.Add([]);
        while (c.Column < nx && made < budget)
        {
            MakeBubble(c.Board, c.Column, c.Row, ref c);
            made++;
            if (++c.Row >= ny)
            {
                c.Row = 0;
                c.Column++;
            }
        }
        if (c.Column >= nx)
        {
            bubbleChildCount[c.Board] = c.Node!.Transform.ChildCount - firstBubbleChild[c.Board];
            c = new BoardCursor { Board = c.Board + 1 };
        }
        return Math.Max(made, 1);
    }

    void NumberRacers()
    {
        // A duel's second player races between the player and the computer racers: gate 1 is its own.
        var seconds = GameObject.GetComponentsInChildren<FizzoSecondPlayer>();
        for (var p = 0; p < seconds.Count; p++) seconds[p].characterIndex = p + 1;
        var opponents = GameObject.GetComponentsInChildren<FizzoIA>();
        for (var p = 0; p < opponents.Count; p++) opponents[p].characterIndex = seconds.Count + p + 1;
        opponentCount = opponents.Count;
        secondPlayerCount = seconds.Count;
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
    /// Begins board i: its node, walls, gate row and sparkle emitter, in that order (the order
    /// their colliders are registered in), before its bubbles (<see cref="MakeBubble"/>). A board
    /// of the same size kept from the last level is used again: its node, emitter and bubbles,
    /// placed and wired as new ones would be.
    /// </summary>
    void BeginBoard(int i, ref BoardCursor c)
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
        c.Kept = kept;
        c.Node = node;
        c.Sparkle = sparkle;
        c.ToNode = toNode;
    }

    /// <summary>Makes (or takes from the kept board) the bubble of column j, row k of board i, placed and wired.</summary>
    void MakeBubble(int i, int j, int k, ref BoardCursor c)
    {
        var board = bubbleBoards[i];
        float nx = board.bubbleNumber.X, ny = board.bubbleNumber.Y;
        float ox = board.bubblesOffset.X, oz = board.bubblesOffset.Y;
        var kept = c.Kept;
        List<Bubble> column;
        if (kept is null)
        {
            if (k == 0) board.allBubbles.Add(new List<Bubble>((int)MathF.Ceiling(ny)));
            column = board.allBubbles[j];
        }
        else column = board.allBubbles[j];
        // Placed as it is made: the board node's inverse is taken once, not once per bubble.
        var at = Vector3.Transform(new Vector3(ox - pitchX * nx * 0.5f + pitchX * j, 0f, oz - pitchZ * ny * 0.5f + pitchZ * k), c.ToNode);
        Bubble bubble;
        if (kept is null) bubble = BubbleOf(Instantiate(bubblePrefab, c.Node!.Transform, at));
        else
        {
            bubble = column[k];
            bubble.Transform.LocalPosition = at;
        }
        bubble.boardIndex = i;
        bubble.board = board;
        bubble.particles = c.Sparkle;
        bubble.OnPopped.AddListener(onPopped!);
        bubble.OnPoppedFill.AddListener(onPoppedFill!);
        bubble.index = (j, k);
        if (kept is null) column.Add(bubble);
        else bubble.GameObject.SetActive(true);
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
