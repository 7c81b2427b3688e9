using Engine;
using Kelvra;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// Whole races on the test level, headless: session, touch controller, the level recipe with its
/// racers; the player's racer is steered by a virtual finger, the computer racers by themselves.
/// </summary>
public sealed class RaceTests : IDisposable
{
    readonly TestHost host;
    readonly GameManager session;
    readonly VirtualFinger finger = new();
    readonly List<bool> ends = [];
    int settle;

    public RaceTests()
    {
        host = new TestHost(seed: 3);
        host.World.RethrowExceptions = true;
        host.World.Input.Source = finger;
        new GameObject("SaveManager").AddComponent<SaveManager>();
        session = new GameObject("GameManager").AddComponent<GameManager>();
        // The stick's start point trails the finger by this much, as authored in the gameplay scene.
        new GameObject("Controller").AddComponent<Controller>().maxDistanceStartToDrag = 0.05f;
        GameManager.OnGameEnd += ends.Add;
    }

    public void Dispose()
    {
        host.Dispose();
    }

    void StartRace(LevelData? data = null)
    {
        host.World.Instantiate(LevelTemplates.FromData(data ?? LevelTemplates.TestLevel));
        host.Frames(3);
        session.StartGame();
    }

    [Fact]
    public void The_computer_racers_alone_reach_the_finish_and_the_player_coming_later_loses()
    {
        StartRace();
        Assert.True(host.RunUntil(() => FizzoLevel.Instance!.characterRanks.Count > 0, 90 * 60));
        Assert.Empty(ends);
        Assert.IsType<FizzoIA>(FizzoLevel.Instance!.characterRanks[0]);

        Assert.True(Drive(maxSeconds: 120));
        Assert.Equal([false], ends);
        Assert.IsType<FizzoPlayer>(FizzoLevel.Instance!.characterRanks[^1]);
    }

    [Fact]
    public void The_player_running_both_boards_first_wins()
    {
        StartRace();
        Assert.True(Drive(maxSeconds: 60));
        Assert.Equal([true], ends);
        Assert.Same(FizzoPlayer.Instance, FizzoLevel.Instance!.characterRanks[0]);
        Assert.True(FizzoLevel.Instance!.Progress > 0.9f);
    }

    [Fact]
    public void Computer_racers_never_wander_back_through_a_gate_they_have_passed()
    {
        // Three boards that keep four fast rivals looping for a long while behind every gate row.
        var t = LevelTemplates.TestLevel;
        var chain = t with
        {
            Boards = [new BoardData(12, 10, Vector2.Zero, 14), new BoardData(12, 10, new Vector2(0, 18), 70), new BoardData(12, 10, new Vector2(0, 36), 70)],
            Racers = [t.Racers[0], .. Enumerable.Range(0, 4).Select(k => t.Racers[1] with { Position = new Vector3(-4.5f + 3 * k, 0, -4.5f), MaxSpeed = 5.5f })],
        };
        StartRace(chain);
        var manager = BubblesManager.Instance!;
        var rows = manager.gateControllers.Select(c => c.Transform.Position.Z).ToArray();
        var rivals = manager.GameObject.GetComponentsInChildren<FizzoIA>();
        var passed = new int[rivals.Count];   // gate rows each rival is beyond
        var back = new SortedSet<string>();
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            host.Frame();
            for (var r = 0; r < rivals.Count; r++)
            {
                var z = rivals[r].Transform.Position.Z;
                // A knock-out puts it back at its respawn point, which stays its start when another
                // racer used up its gate's exit first: carried back, not walked back.
                if (rivals[r].IsDefeated) passed[r] = rows.Count(row => rivals[r].respawnPoint.Z > row + 2.5f);
                while (passed[r] < rows.Length && z > rows[passed[r]] + 2.5f) passed[r]++;
                if (passed[r] > 0 && z < rows[passed[r] - 1] - 0.5f)
                    back.Add($"rival {r + 1} back before gate row {passed[r] - 1}");
            }
        }
        Assert.True(passed.Count(p => p >= 2) >= 2, $"rivals got only past gate rows {string.Join(", ", passed)}");
        Assert.Empty(back);
    }

    [Fact]
    public void A_rival_knocked_out_behind_a_gate_it_passed_reappears_on_the_next_board_and_cannot_walk_back()
    {
        var t = LevelTemplates.TestLevel;
        // A fast rival: it meets the ledge before it has settled on the floor.
        StartRace(t with
        {
            Boards = [new BoardData(10, 10, Vector2.Zero, 5), new BoardData(10, 10, new Vector2(0, 18), 90)],
            Racers = [t.Racers[0], t.Racers[1] with { MaxSpeed = 6.5f }],
        });
        var manager = BubblesManager.Instance!;
        var rival = manager.GameObject.GetComponentsInChildren<FizzoIA>()[0];
        var row = manager.gateControllers[0].Transform.Position.Z;
        Assert.True(host.RunUntil(() => rival.IsApproachingGate, 10 * 60));
        Assert.True(host.RunUntil(() => !rival.IsApproachingGate, 20 * 60));
        Assert.Equal(manager.gateControllers[0].gates[1].exit.Position, rival.respawnPoint);
        // It reappears on the next board's second row, not on the bridge; behind the last row the exit stays before the finish wall.
        Assert.Equal(14f, rival.respawnPoint.Z, 3);
        var lastRow = manager.gateControllers[1].Transform.Position.Z;
        Assert.All(manager.gateControllers[1].gates, g => Assert.InRange(g.exit.Position.Z, lastRow, lastRow + GateTemplates.FinishLength));

        rival.Kill();   // back to the gate's exit, frozen, then on at once
        for (var frame = 0; frame < (FizzoCharacter.KnockOutSeconds + 3) * 60; frame++)
        {
            // Facing the board it has finished, and running straight back to it.
            rival.Pattern.Kill();
            rival.Transform.Rotation = Rotation.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
            host.Frame();
        }
        Assert.True(rival.Transform.Position.Z > row, $"the rival walked back to z {rival.Transform.Position.Z} (gate row at {row})");
    }

    /// <summary>
    /// Steers the player: back and forth over its board until its gate opens, then to the gate's
    /// entry and exit, board after board, then onto the finish spot. True once the game ended.
    /// </summary>
    bool Drive(float maxSeconds)
    {
        var player = FizzoPlayer.Instance!;
        var manager = BubblesManager.Instance!;
        var frames = (int)(maxSeconds * 60);
        var board = 0;
        var sweep = 0;
        var stage = 0;   // 0 popping, 1 to the entry, 2 to the exit, 3 to the finish
        for (var frame = 0; frame < frames && ends.Count == 0; frame++)
        {
            var gate = manager.gateControllers[board].gates[0];
            var b = manager.bubbleBoards[board];
            var pos = player.Transform.Position;
            Vector3 goal;
            if (stage == 0 && gate.isUnlocked) stage = 1;
            switch (stage)
            {
                case 0:
                    goal = Sweep(b, sweep);
                    if (Flat(goal - pos) < 0.6f) sweep++;
                    break;
                case 1:
                    goal = gate.entry.Position;
                    if (Flat(goal - pos) < 0.6f) stage = 2;
                    break;
                case 2:
                    goal = gate.exit.Position;
                    if (Flat(goal - pos) < 0.6f)
                    {
                        if (board + 1 < manager.bubbleBoards.Length) { board++; stage = 0; sweep = 0; }
                        else stage = 3;
                    }
                    break;
                default:
                    goal = gate.arrivalObject!.GetComponentInChildren<FizzoArrival>()!.Transform.Position;
                    break;
            }
            Steer(player, goal - pos);
            host.Frame();
        }
        finger.Lift();
        host.Frame();
        return ends.Count > 0;
    }

    /// <summary>
    /// A stick gesture sets the heading from its start point to the finger, so a new heading
    /// takes a new gesture: lift, then press and move towards it (screen x counts in widths,
    /// y in heights, hence the aspect factor).
    /// </summary>
    void Steer(FizzoPlayer player, Vector3 toGoal)
    {
        if (settle > 0) { settle--; return; }
        var wanted = Vector2.Normalize(new Vector2(toGoal.X, toGoal.Z));
        var heading = new Vector2(player.Direction.X, player.Direction.Z);
        if (finger.IsDown && Vector2.Dot(wanted, heading) > 0.985f) return;
        if (finger.IsDown) { finger.Lift(); return; }
        var aspect = (float)host.World.App.ScreenWidth / host.World.App.ScreenHeight;
        finger.Steer(new Vector2(wanted.X * aspect, wanted.Y));
        settle = 3;   // press, move, and the heading is set
    }

    /// <summary>Waypoints running across the board, row pair by row pair, from its first row on.</summary>
    static Vector3 Sweep(BubbleBoard b, int i)
    {
        var first = b.allBubbles[0][0].Transform.Position;
        var last = b.allBubbles[^1][^1].Transform.Position;
        var row = Math.Min(first.Z + 1 + 2 * (i / 2), last.Z);
        return new Vector3(i % 4 is 0 or 3 ? last.X - 1 : first.X + 1, 0, row);
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
