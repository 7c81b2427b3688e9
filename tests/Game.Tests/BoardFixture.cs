using Engine;
using Kelvra;
using Kelvra.Demo;
using TestSupport;

namespace Game.Tests;

/// <summary>A computer racer that counts the board's calls to it.</summary>
public class ProbeIA : FizzoIA
{
    public int Kills, Loops;
    public override void Kill() { Kills++; base.Kill(); }
    public override void OnLooped() { Loops++; base.OnLooped(); }
}

/// <summary>The player's racer, counting the board's calls to it.</summary>
public class ProbePlayer : FizzoPlayer
{
    public int Kills, Loops;
    public override void Kill() { Kills++; base.Kill(); }
    public override void OnLooped() { Loops++; base.OnLooped(); }
}

/// <summary>One board of a fixture level: columns, rows, centre and the count each racer needs.</summary>
public readonly record struct TestBoard(float Columns, float Rows, float X = 0, float Z = 0, int Need = 10);

/// <summary>
/// A small level built headless: a manager with the real bubble and gate-row recipes, the player
/// and some computer racers (parked far from the boards, without bodies, so only the test pops).
/// The boards are built by the first frame.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public static readonly Color PlayerColor = Color.FromBytes(255, 235, 4);
    public static readonly Color[] RivalColors = [Color.FromBytes(0, 114, 178), Color.FromBytes(213, 94, 0), Color.FromBytes(204, 121, 167), Color.FromBytes(0, 158, 115)];

    BoardFixture(TestHost host) => Host = host;

    public TestHost Host { get; }
    public GameObject Level { get; private set; } = null!;
    public BubblesManager Manager { get; private set; } = null!;
    public ProbePlayer Player { get; private set; } = null!;

    /// <summary>A couch duel's second player (with <c>secondPlayer</c>), else null.</summary>
    public FizzoSecondPlayer? SecondPlayer { get; private set; }

    public static readonly Color SecondPlayerColor = DuelPlayers.SecondPlayerColors[0];
    public List<ProbeIA> Rivals { get; } = [];

    /// <summary>
    /// Builds the level and runs its first frame. <paramref name="withLevel"/> adds the race level
    /// (and a session controller with its save record, for the end of the game);
    /// <paramref name="gateRows"/> limits the gate-row recipes handed to the manager.
    /// </summary>
    public static BoardFixture Create(int rivals = 1, bool center = true, int distanceToCloseLoop = 1, bool withLevel = false,
        int gateRows = GateTemplates.MaxGates, bool rethrow = true, int inactiveRivals = 0, bool secondPlayer = false, params TestBoard[] boards)
    {
        var f = new BoardFixture(new TestHost());
        f.Host.World.RethrowExceptions = rethrow;
        if (boards.Length == 0) boards = [new TestBoard(5, 5)];
        if (withLevel)
        {
            new GameObject("SaveManager").AddComponent<SaveManager>();
            new GameObject("GameManager").AddComponent<GameManager>();
        }
        var template = new Template("Test Level", root =>
        {
            var m = root.AddComponent<BubblesManager>();
            m.bubblePrefab = BubbleTemplates.Bubble;
            m.gatePrefabs = [.. GateTemplates.Rows.Take(gateRows)];
            m.fillLoopWithCenter = center;
            m.distanceToCloseLoop = distanceToCloseLoop;
            m.bubbleBoards = [.. boards.Select(b => new BubbleBoard { bubbleNumber = new Vector2(b.Columns, b.Rows), bubblesOffset = new Vector2(b.X, b.Z), bubblesNeed = b.Need })];
            if (withLevel) root.AddComponent<FizzoLevel>();
            f.Manager = m;
            f.Player = Racer<ProbePlayer>(root, "Player", PlayerColor, 0);
            if (secondPlayer) f.SecondPlayer = Racer<FizzoSecondPlayer>(root, "Player 2", SecondPlayerColor, 9);
            for (var i = 0; i < rivals; i++) f.Rivals.Add(Racer<ProbeIA>(root, $"Rival {i + 1}", RivalColors[i], i + 1));
            // Rivals switched off in the level: the last ones, made before them in hierarchy order.
            for (var i = 0; i < inactiveRivals; i++)
            {
                var off = Racer<ProbeIA>(root, $"Benched {i + 1}", RivalColors[rivals + i], rivals + i + 1);
                off.GameObject.Transform.SetSiblingIndex(1);
                off.GameObject.SetActive(false);
            }
        });
        f.Level = f.Host.World.Instantiate(template);
        f.Host.Frame();
        return f;
    }

    static T Racer<T>(GameObject root, string name, Color color, int lane) where T : FizzoCharacter, new()
    {
        var go = root.AddChild(name, null, new Vector3(1000f + 10f * lane, 0f, 0f));
        var animator = go.AddChild("Skin").AddComponent<Animator>();
        var racer = new T { BubbleColor = color, skin = go.AddComponent(new HasSkin { animator = animator }) };
        go.AddComponent(racer);
        return racer;
    }

    /// <summary>Gives a racer (or any object) a body, so that it enters triggers when moved.</summary>
    public static void AddBody(GameObject go) =>
        go.AddComponent(new CharacterController { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });

    /// <summary>Moves a body to <paramref name="position"/> and runs two frames so that its triggers fire.</summary>
    public void Put(GameObject go, Vector3 position)
    {
        go.Transform.Position = position;
        Host.Frames(2);
    }

    public Bubble At(int x, int y, int board = 0) => Manager.bubbleBoards[board].allBubbles[x][y];

    /// <summary>Contact pops along <paramref name="cells"/> on one board, as a racer walking in would make them.</summary>
    public void Walk(FizzoCharacter racer, int board, params (int x, int y)[] cells)
    {
        foreach (var (x, y) in cells) Touch(racer, At(x, y, board));
    }

    public void Walk(FizzoCharacter racer, params (int x, int y)[] cells) => Walk(racer, 0, cells);

    public static void Touch(FizzoCharacter racer, Bubble b)
    {
        if (b.Popped && b.Popper == racer) return;
        b.Pop(racer, false);
    }

    /// <summary>The cells of the square ring from (x0, y0) to (x1, y1), walked counter-clockwise from (x0, y0).</summary>
    public static (int x, int y)[] Ring(int x0, int y0, int x1, int y1)
    {
        var cells = new List<(int, int)>();
        for (var x = x0; x <= x1; x++) cells.Add((x, y0));
        for (var y = y0 + 1; y <= y1; y++) cells.Add((x1, y));
        for (var x = x1 - 1; x >= x0; x--) cells.Add((x, y1));
        for (var y = y1 - 1; y > y0; y--) cells.Add((x0, y));
        return [.. cells];
    }

    /// <summary>Every bubble of a board owned by <paramref name="racer"/> (none: the unpopped ones), as cells.</summary>
    public HashSet<(int x, int y)> Owned(FizzoCharacter? racer, int board = 0)
    {
        var set = new HashSet<(int, int)>();
        foreach (var column in Manager.bubbleBoards[board].allBubbles)
            foreach (var b in column)
                if (b.Popper == racer) set.Add(b.index);
        return set;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
