using Engine;

/// <summary>
/// Steers the player's racer the way a decent player would, through a <see cref="VirtualFinger"/>:
/// on each board it sweeps the nearest bubbles that are not yet its own until its gate opens,
/// walks through the gate (entry, then exit) and, after the last board, runs for the finish.
/// It only decides a screen direction each frame; the finger turns that into touches, so the
/// racer is driven exactly as by a player.
/// </summary>
public sealed class RaceAutopilot
{
    /// <summary>How close a gate point must be before the next one is taken.</summary>
    public const float GateReach = 0.9f;

    /// <summary>Seconds on one target before giving up on it (it may sit under the racer, out of reach of a new contact).</summary>
    public const float TargetPatience = 2f;

    int board;
    int gateStep;          // 0: sweeping, 1: to the gate entry, 2: to its exit
    Bubble? target;
    float targetSince;
    readonly HashSet<Bubble> givenUp = [];
    float givenUpSince;

    public int Board => board;

    /// <summary>Forget the last level (a new one was created).</summary>
    public void Reset()
    {
        board = 0;
        gateStep = 0;
        target = null;
        givenUp.Clear();
    }

    /// <summary>The world direction on the ground (x, z) to walk now, or zero to let go.</summary>
    public Vector2 Decide(FizzoPlayer player, BubblesManager manager, float now)
    {
        if (player.IsDefeated || player.bubblePoppedCountList is null) return Vector2.Zero;
        var here = player.Transform.Position;
        var boards = manager.bubbleBoards;
        if (board >= boards.Length) return Toward(here, Finish(manager) ?? here);

        var gate = GateOf(player, manager, board);
        if (gateStep == 0)
        {
            var need = boards[board].bubblesNeed;
            if (player.bubblePoppedCountList[board] < need || gate is null || !gate.isUnlocked)
                return Toward(here, Sweep(player, boards[board], here, now));
            gateStep = 1;
            target = null;
        }
        if (gate is null) { NextBoard(); return Vector2.Zero; }
        var point = gateStep == 1 ? gate.entry.Position : gate.exit.Position;
        if (Flat(point - here).Length() < GateReach)
        {
            if (gateStep == 1) gateStep = 2;
            else NextBoard();
        }
        return Toward(here, point);
    }

    void NextBoard()
    {
        board++;
        gateStep = 0;
        target = null;
        givenUp.Clear();
    }

    Vector3 Sweep(FizzoPlayer player, BubbleBoard b, Vector3 here, float now)
    {
        if (now - givenUpSince > 4 * TargetPatience) { givenUp.Clear(); givenUpSince = now; }
        if (target is not null && EngineObject.Alive(target) && target.Popper != player)
        {
            if (now - targetSince < TargetPatience) return target.Transform.Position;
            givenUp.Add(target);
        }
        target = null;
        targetSince = now;
        var best = float.MaxValue;
        foreach (var column in b.allBubbles)
            foreach (var bubble in column)
            {
                if (bubble.Popper == player || givenUp.Contains(bubble)) continue;
                var d = Flat(bubble.Transform.Position - here).LengthSquared();
                // Prefer bubbles ahead of the racer a little: fewer about-turns.
                if (Vector3.Dot(player.Transform.Forward, bubble.Transform.Position - here) < 0) d *= 1.6f;
                if (d < best) { best = d; target = bubble; }
            }
        return target?.Transform.Position ?? here;
    }

    static FizzoGate? GateOf(FizzoCharacter player, BubblesManager manager, int board)
    {
        if (board >= manager.gateControllers.Length) return null;
        foreach (var g in manager.gateControllers[board].gates)
            if (g.character == player) return g;
        return null;
    }

    static Vector3? Finish(BubblesManager manager) =>
        manager.gateControllers.Length > 0 && manager.gateControllers[^1].gates.Length > 0
            ? manager.gateControllers[^1].gates[0].arrivalObject?.Transform.Position
            : null;

    static Vector2 Toward(Vector3 from, Vector3 to) => Flat(to - from) is var d && d.LengthSquared() > 1e-4f ? Vector2.Normalize(d) : Vector2.Zero;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
