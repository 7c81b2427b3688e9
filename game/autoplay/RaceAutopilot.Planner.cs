using Engine;

// What a person would mean to do: the board's plan (loops, heading home, cuts, sweeps), the gates and the finish.
public sealed partial class RaceAutopilot
{
    // Going nowhere: where and since when, and the way out it last took.
    Vector3 stuckFrom;
    float stuckSince;
    Vector3 lastStuckAt, unstickTo;
    float lastStuckTime = float.NegativeInfinity, unstickUntil = float.NegativeInfinity;

    Vector2 Think(FizzoPlayer player, BubblesManager manager, float now)
    {
        var here = player.Transform.Position;
        var boards = manager.bubbleBoards;
        // Past a gate row already (a wobble took it through its gate before it saw it open, or
        // through a rival's open gate), it is on the next board: there is no way back over the
        // ledge to the gate it meant to take, so it never steers back for it.
        while (board < manager.gateControllers.Length && here.Z > manager.gateControllers[board].Transform.Position.Z + PastRow) NextBoard();
        if (board >= boards.Length) return Toward(here, Finish(manager) ?? here);

        var gate = GateOf(player, manager, board);
        if (gateStep == 0)
        {
            var open = gate is not null && gate.isUnlocked;
            if (!open)
            {
                gateSeenAt = -1f;
                return Toward(here, OnBoard(player, manager, gate, here, now));
            }
            if (gateSeenAt < 0f) gateSeenAt = now;
            if (now - gateSeenAt < skill.NoticeDelay) return Toward(here, OnBoard(player, manager, gate, here, now));
            gateStep = 1;
            target = null;
        }
        if (gate is null) { NextBoard(); return Vector2.Zero; }
        // Going nowhere on the way (caught on a post beside the opening after a wobble or a
        // push): it lines up again from the entry, as a person backs off and tries again.
        if (Stuck(here, now)) gateStep = 1;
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
        plan = Plan.None;
        target = null;
        givenUp.Clear();
        gateSeenAt = -1f;
    }

    /// <summary>Where to go on the current board while the gate is still shut.</summary>
    Vector3 OnBoard(FizzoPlayer player, BubblesManager manager, FizzoGate? gate, Vector3 here, float now)
    {
        var b = manager.bubbleBoards[board];
        if (b.allBubbles.Count == 0 || b.allBubbles[0].Count == 0) return here;
        manager.poppedBubbles.TryGetValue(player, out var state);
        var openTrail = state is { loopStarted: true };

        // A loop that just closed (its trail joins the closed list), or a trail a rival just cut: time for a fresh plan.
        var closedCount = state?.oldList.Count ?? 0;
        var closed = state is not null && (closedCount > lastClosedCount || (hadOpenTrail && !state.loopStarted));
        // Counted once, when its trail joins the closed list (at once by columns, with the next step off the ground when flooded).
        if (state is not null && closedCount > lastClosedCount) LoopsClosed++;
        if ((closed || (hadState && state is null)) && plan is Plan.Loop or Plan.Home) plan = Plan.None;
        hadState = state is not null;
        hadOpenTrail = openTrail && !closed;
        lastClosedCount = closedCount;

        if (now < unstickUntil) return unstickTo;
        if (Stuck(here, now))
        {
            // Stuck again on the same spot (pressed into a wall or a corner by a plan that
            // leads there): step out towards the open board for a moment, as a person would.
            if (Flat(here - lastStuckAt).Length() < StuckDistance * 2f && now - lastStuckTime < StuckSeconds * 2.5f)
            {
                unstickTo = MiddleOf(manager, board);
                unstickUntil = now + UnstickSeconds;
            }
            lastStuckAt = here;
            lastStuckTime = now;
            if (plan == Plan.Sweep && target is not null) givenUp.Add(target);
            if (plan != Plan.None) plan = Plan.None;
            if (now < unstickUntil) return unstickTo;
        }

        var remaining = gate?.Remaining ?? b.bubblesNeed - player.bubblePoppedCountList![board];
        if (remaining <= SweepWhenRemaining && plan is not Plan.Cut) plan = Plan.Sweep;

        if (plan != Plan.Cut && LookForCut(manager, here, now, openTrail)) { }
        else if (openTrail && plan is Plan.Loop && Endangered(state!, here, now)) Begin(Plan.Home, now);

        for (var guard = 0; guard < 3; guard++)
        {
            switch (plan)
            {
                case Plan.None:
                    PlanLoop(player, manager, b, state, gate, here, now);
                    continue;
                case Plan.Loop:
                    while (waypointAt < waypointCount && Reached(player, waypointAt)) waypointAt++;
                    if (waypointAt < waypointCount) return waypoints[waypointAt];
                    Begin(openTrail ? Plan.Home : Plan.None, now);
                    continue;
                case Plan.Home:
                    if (now - planSince > HomePatience || !openTrail || ClosingBubble(player, state!, here) is not { } home
                        || Flat(home.Transform.Position - here).Length() < WaypointReach)
                    {
                        Begin(Plan.None, now);
                        continue;
                    }
                    return home.Transform.Position;
                case Plan.Cut:
                    if (now - planSince <= CutPatience && cutTarget is not null && cutVictim is not null && StillOpenTrail(manager, cutVictim, cutTarget))
                        return cutTarget.Transform.Position;
                    if (cutVictim is not null && !manager.poppedBubbles.ContainsKey(cutVictim) && cutVictim.IsDefeated) TrailsCut++;
                    cutTarget = null;
                    cutVictim = null;
                    Begin(openTrail ? Plan.Home : Plan.None, now);
                    continue;
                case Plan.Sweep:
                    return Sweep(player, b, manager.Pitch, here, now);
            }
        }
        return Sweep(player, b, manager.Pitch, here, now);
    }

    void Begin(Plan next, float now)
    {
        plan = next;
        planSince = now;
    }

    /// <summary>
    /// A corner counts as reached once the racer is level with it along its leg, however far to
    /// the side: a person turns at the corner they see, and does not come back for a corner they
    /// passed a little wide (coming back would run along the trail just drawn and close a loop
    /// around nothing).
    /// </summary>
    bool Reached(FizzoPlayer player, int at)
    {
        var point = waypoints[at];
        var here = player.Transform.Position;
        var d = Flat(point - here);
        if (d.Length() < WaypointReach) return true;
        var from = at > 0 ? waypoints[at - 1] : planFrom;
        var leg = Flat(point - from);
        if (leg.LengthSquared() < 1e-4f) return true;
        return Vector2.Dot(Flat(here - point), Vector2.Normalize(leg)) > -CornerLead;
    }
    bool Stuck(Vector3 here, float now)
    {
        if (Flat(here - stuckFrom).Length() > StuckDistance)
        {
            stuckFrom = here;
            stuckSince = now;
            return false;
        }
        if (now - stuckSince < StuckSeconds) return false;
        stuckSince = now;
        return true;
    }

    /// <summary>A rival's open trail within reach: after a moment to notice, go and cut it.</summary>
    bool LookForCut(BubblesManager manager, Vector3 here, float now, bool openTrail)
    {
        Bubble? best = null;
        FizzoCharacter? victim = null;
        var bestDistance = skill.CutReach;
        foreach (var rival in rivals)
        {
            if (!EngineObject.Alive(rival) || rival.IsDefeated || (rival == letGo && now < letGoUntil)
                || !manager.poppedBubbles.TryGetValue(rival, out var s) || !s.loopStarted) continue;
            // A trail of a bubble or two is a rival that has just set out: not worth the detour.
            if (s.bubbles.Count < 3) continue;
            foreach (var bubble in s.bubbles)
            {
                if (bubble.boardIndex != board || bubble.Popper != rival) continue;
                var d = Flat(bubble.Transform.Position - here).Length();
                if (d < bestDistance) { bestDistance = d; best = bubble; victim = rival; }
            }
        }
        if (best is null) { cutSeenAt = -1f; return false; }
        if (cutSeenAt < 0f) cutSeenAt = now;
        // The first bubble of a new trail does not cut: a person learns to step off their ground first.
        if (now - cutSeenAt < skill.NoticeDelay || !openTrail && bestDistance < 1.2f) return false;
        cutSeenAt = -1f;
        if (rng.Value >= skill.CutChance)
        {
            // Seen and let go: a person does not think again about the same rival straight away.
            letGo = victim;
            letGoUntil = now + 3f;
            return false;
        }
        cutTarget = best;
        cutVictim = victim;
        Begin(Plan.Cut, now);
        return true;
    }

    static bool StillOpenTrail(BubblesManager manager, FizzoCharacter victim, Bubble bubble) =>
        !victim.IsDefeated && bubble.Popper == victim && manager.poppedBubbles.TryGetValue(victim, out var s) && s.loopStarted && s.bubbles.Contains(bubble);

    /// <summary>
    /// A rival close to the open trail, or heading for it within the next second: after a moment
    /// to notice, head home to close it.
    /// </summary>
    bool Endangered(PoppedBubbleState state, Vector3 here, float now)
    {
        var danger = false;
        var reach = skill.DangerReach;
        if (state.bubbles.Count >= 5 && reach > 0f)
            foreach (var rival in rivals)
            {
                if (!EngineObject.Alive(rival) || rival.IsDefeated) continue;
                var at = rival.Transform.Position;
                var ahead = rival.Transform.Forward * (rival.MaxSpeed * DangerLookAhead);
                if (Flat(at - here).Length() > reach + ahead.Length() + 12f) continue;
                foreach (var bubble in state.bubbles)
                {
                    var p = bubble.Transform.Position;
                    if (Flat(p - at).Length() < reach || Flat(p - (at + ahead * 0.5f)).Length() < reach || Flat(p - (at + ahead)).Length() < reach)
                    {
                        danger = true;
                        break;
                    }
                }
                if (danger) break;
            }
        if (!danger) { dangerSeenAt = -1f; return false; }
        if (dangerSeenAt < 0f) dangerSeenAt = now;
        return now - dangerSeenAt >= skill.NoticeDelay;
    }

    /// <summary>The nearest bubble that closes the open trail when walked next to: its own ground, or the old end of its trail.</summary>
    Bubble? ClosingBubble(FizzoPlayer player, PoppedBubbleState state, Vector3 here)
    {
        Bubble? best = null;
        var bestDistance = float.MaxValue;
        foreach (var bubble in state.oldList)
        {
            if (bubble.boardIndex != board || bubble.Popper != player) continue;
            var d = Flat(bubble.Transform.Position - here).LengthSquared();
            if (d < bestDistance) { bestDistance = d; best = bubble; }
        }
        if (best is not null) return best;
        var trail = state.bubbles;
        for (var i = 0; i < trail.Count - PoppedBubbleState.LoopLookBack - 1 && trail.Count > PoppedBubbleState.ShortestOpenTrail - 1; i++)
        {
            var bubble = trail[i];
            if (bubble.boardIndex != board || bubble.Popper != player) continue;
            var d = Flat(bubble.Transform.Position - here).LengthSquared();
            if (d < bestDistance) { bestDistance = d; best = bubble; }
        }
        return best;
    }

    /// <summary>
    /// Picks the next loop: a rectangle out from where it stands, in one of four directions and to
    /// either side, scored by the new bubbles on its edge (they count for the gate) and inside it
    /// (captured), towards the gate and away from rivals. Loops out of its ground end back on it;
    /// a first loop on a board comes back round to where it started.
    /// </summary>
    void PlanLoop(FizzoPlayer player, BubblesManager manager, BubbleBoard b, PoppedBubbleState? state, FizzoGate? gate, Vector3 here, float now)
    {
        var grid = new Grid(b, manager.Pitch);
        var (ci, cj) = grid.CellOf(here);
        var ground = HasGround(player, state);
        // A first loop on a board is all edge: it is kept small, the loops out of its ground are the big ones.
        var size = ground ? 1f : 0.8f;
        var depth = Math.Max(2, (int)MathF.Round(skill.LoopDepth * size * rng.Range(0.8f, 1.25f)));
        var width = Math.Max(2, (int)MathF.Round(skill.LoopWidth * size * rng.Range(0.8f, 1.25f)));
        var gatePoint = gate?.entry.Position ?? grid.Position(grid.Columns / 2, grid.Rows - 1);

        Span<(int F, int S, int D, int W, float Score)> options = stackalloc (int, int, int, int, float)[8];
        var count = 0;
        var bestAt = -1;
        for (var f = 0; f < Directions.Length; f++)
            for (var side = -1; side <= 1; side += 2)
            {
                var (fx, fy) = Directions[f];
                var (sx, sy) = (fy * side, -fx * side);
                var d = Math.Min(depth, grid.Room(ci, cj, fx, fy));
                var w = Math.Min(width, grid.Room(ci, cj, sx, sy));
                if (d < 2 || w < 2) continue;
                // A loop of 12 bubbles or fewer does not close: stretch it where the board has room.
                var shortBy = PoppedBubbleState.ShortestOpenTrail + 2 - (ground ? 2 * d + w : 2 * d + 2 * w);
                if (shortBy > 0) w = Math.Min(grid.Room(ci, cj, sx, sy), w + shortBy);
                shortBy = PoppedBubbleState.ShortestOpenTrail + 2 - (ground ? 2 * d + w : 2 * d + 2 * w);
                if (shortBy > 0) d = Math.Min(grid.Room(ci, cj, fx, fy), d + (shortBy + 1) / 2);
                if ((ground ? 2 * d + w : 2 * d + 2 * w) < PoppedBubbleState.ShortestOpenTrail + 1) continue;
                var score = Score(player, grid, ci, cj, fx, fy, sx, sy, d, w, ground, gatePoint);
                options[count] = (f, side, d, w, score);
                if (bestAt < 0 || score > options[bestAt].Score) bestAt = count;
                count++;
            }
        if (count == 0)
        {
            Begin(Plan.Sweep, now);
            return;
        }
        var pick = rng.Value < skill.WhimChance ? rng.Range(0, count) : bestAt;
        var (pf, ps, pd, pw, _) = options[pick];
        var (ax, ay) = Directions[pf];
        var (bx, by) = (ay * ps, -ax * ps);

        waypointCount = waypointAt = 0;
        planFrom = here;
        var start = grid.Position(ci, cj);
        if (Flat(start - here).Length() > 1.2f) waypoints[waypointCount++] = start;
        waypoints[waypointCount++] = grid.Position(ci + ax * pd, cj + ay * pd);
        waypoints[waypointCount++] = grid.Position(ci + ax * pd + bx * pw, cj + ay * pd + by * pw);
        waypoints[waypointCount++] = grid.Position(ci + bx * pw, cj + by * pw);
        if (ground)
        {
            // Back onto its ground, so the loop closes whatever the ground's edge looks like.
            waypoints[waypointCount++] = grid.Position(ci + bx * pw - ax, cj + by * pw - ay);
        }
        else
        {
            waypoints[waypointCount++] = start;
            waypoints[waypointCount++] = grid.Position(ci + ax, cj + ay);
        }
        Begin(Plan.Loop, now);
    }

    float Score(FizzoPlayer player, Grid grid, int ci, int cj, int fx, int fy, int sx, int sy, int d, int w, bool ground, Vector3 gatePoint)
    {
        var gain = 0f;
        for (var i = 0; i <= d; i++)
            for (var k = 0; k <= w; k++)
            {
                var bubble = grid.At(ci + fx * i + sx * k, cj + fy * i + sy * k);
                if (bubble is null || bubble.Popper == player) continue;
                var edge = i == d || k == 0 || k == w || (!ground && i == 0);
                gain += (edge ? 1f : 0.6f) + (bubble.Popped ? 0.2f : 0f);
            }
        var length = ground ? 2 * d + w : 2 * d + 2 * w;
        if (ground)
        {
            // Out of its ground and back onto it: the loop closes where it lands and holds what it drew.
            if (grid.At(ci - fx, cj - fy) is { } behind && behind.Popper == player) gain += 2f;
            if (grid.At(ci + sx * w - fx, cj + sy * w - fy) is { } landing && landing.Popper == player) gain += 3f;
            if (grid.At(ci + sx * w, cj + sy * w) is { } corner && corner.Popper == player) gain += 2f;
        }
        var centre = grid.Position(ci + (fx * d + sx * w) / 2, cj + (fy * d + sy * w) / 2);
        var score = gain / length - 0.03f * Flat(gatePoint - centre).Length();
        foreach (var rival in rivals)
            if (EngineObject.Alive(rival) && !rival.IsDefeated && Flat(rival.Transform.Position - centre).Length() < d + w)
                score -= 0.3f;
        return score;
    }

    bool HasGround(FizzoPlayer player, PoppedBubbleState? state)
    {
        if (state is null) return false;
        foreach (var bubble in state.oldList)
            if (bubble.boardIndex == board && bubble.Popper == player) return true;
        // A loop that has just closed keeps its trail until the next step off the ground.
        if (!state.loopStarted)
            foreach (var bubble in state.bubbles)
                if (bubble.boardIndex == board && bubble.Popper == player) return true;
        return false;
    }

    Vector3 Sweep(FizzoPlayer player, BubbleBoard b, Vector2 pitch, Vector3 here, float now)
    {
        if (now - givenUpSince > 4 * TargetPatience) { givenUp.Clear(); givenUpSince = now; }
        if (target is not null && EngineObject.Alive(target) && target.Popper != player)
        {
            if (now - targetSince < TargetPatience) return target.Transform.Position;
            givenUp.Add(target);
        }
        targetSince = now;
        target = SweepTarget(player, b, pitch, here, player.Transform.Forward, givenUp);
        return target?.Transform.Position ?? here;
    }

    /// <summary>
    /// The bubble to sweep next: of those on <paramref name="b"/> the racer neither owns nor has
    /// given up, the nearest to <paramref name="here"/> on the ground, one behind the racer (against
    /// <paramref name="forward"/>) counting 1.6 times as far, as that means an about-turn; of
    /// bubbles as near, the first by column, then by row.
    /// <para>
    /// A board holds thousands of bubbles and the racer sweeps where it stands, so the board is not
    /// walked whole: a first look at the cells round the racer's finds some bubble and how far off
    /// it counts, and every bubble that could count as near lies no farther away than that, on the
    /// board's grid of cells (its columns a pitch apart along x, its rows along z). Only those cells
    /// are weighed, in the board's order, with a cell to spare each way. On a board it cannot read as
    /// a grid (no pitch) the whole board is weighed.
    /// </para>
    /// </summary>
    internal static Bubble? SweepTarget(FizzoCharacter player, BubbleBoard b, Vector2 pitch, Vector3 here, Vector3 forward, HashSet<Bubble> skip)
    {
        var columns = b.allBubbles;
        if (columns.Count == 0 || columns[0].Count == 0) return null;
        var last = columns.Count - 1;
        if (!(pitch.X > 0f && pitch.Y > 0f && float.IsFinite(pitch.X) && float.IsFinite(pitch.Y)))
            return Nearest(player, columns, 0, last, 0, int.MaxValue, here, forward, skip, out _);

        var grid = new Grid(b, pitch);
        var (ci, cj) = grid.CellOf(here);
        var rows = 0;
        foreach (var column in columns) rows = Math.Max(rows, column.Count);
        float bound;
        for (var h = 2; ; h *= 2)
        {
            var whole = ci - h <= 0 && ci + h >= last && cj - h <= 0 && cj + h >= rows - 1;
            var found = Nearest(player, columns, ci - h, ci + h, cj - h, cj + h, here, forward, skip, out bound);
            // Nothing on the whole board: nothing to sweep.
            if (found is null && whole) return null;
            if (found is not null) break;
        }
        var reach = MathF.Sqrt(bound);
        var origin = grid.Position(0, 0);
        return Nearest(player, columns,
            CellBelow(here.X - origin.X - reach, pitch.X), CellAbove(here.X - origin.X + reach, pitch.X),
            CellBelow(here.Z - origin.Z - reach, pitch.Y), CellAbove(here.Z - origin.Z + reach, pitch.Y),
            here, forward, skip, out _);
    }

    // The cells from which a bubble a cell off its place could still lie at the offset: a cell to spare beyond the rounding.
    static int CellBelow(float offset, float pitch) => (int)Math.Clamp(MathF.Floor(offset / pitch) - 1f, -1f, 1e6f);

    static int CellAbove(float offset, float pitch) => (int)Math.Clamp(MathF.Ceiling(offset / pitch) + 1f, -1f, 1e6f);

    /// <summary>The sweep's pick among columns <paramref name="c0"/> to <paramref name="c1"/>, rows <paramref name="r0"/> to <paramref name="r1"/> (clamped to the board), and how far it counts.</summary>
    static Bubble? Nearest(FizzoCharacter player, List<List<Bubble>> columns, int c0, int c1, int r0, int r1, Vector3 here, Vector3 forward, HashSet<Bubble> skip, out float best)
    {
        Bubble? found = null;
        best = float.MaxValue;
        c0 = Math.Max(c0, 0);
        c1 = Math.Min(c1, columns.Count - 1);
        r0 = Math.Max(r0, 0);
        for (var c = c0; c <= c1; c++)
        {
            var column = columns[c];
            var end = Math.Min(r1, column.Count - 1);
            for (var r = r0; r <= end; r++)
            {
                var bubble = column[r];
                if (bubble.Popper == player) continue;
                var p = bubble.Transform.Position;
                var d = Flat(p - here).LengthSquared();
                // Prefer bubbles ahead of the racer a little: fewer about-turns.
                if (Vector3.Dot(forward, p - here) < 0) d *= 1.6f;
                if (d < best && !skip.Contains(bubble)) { best = d; found = bubble; }
            }
        }
        return found;
    }
}
