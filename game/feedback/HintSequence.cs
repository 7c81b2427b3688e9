/// <summary>The first-level hints, in the order a newcomer meets what they explain.</summary>
public enum RaceHint
{
    None = 0,
    /// <summary>"Pop bubbles to open your gate": from the start, until the player has popped a few.</summary>
    PopBubbles = 1,
    /// <summary>"Close a loop to capture": next, until the player's first capture.</summary>
    CloseLoop = 2,
    /// <summary>"Cross a rival's trail to knock it out": once a rival's open trail is near, until the player cuts one.</summary>
    CutTrail = 3,
}

/// <summary>What the player has done so far in the race, as the hints see it.</summary>
public struct HintProgress
{
    public int Pops;
    public int Captures;
    public int Cuts;
    public bool RivalTrailNear;
}

/// <summary>
/// Shows the first-level hints one after another as the player meets them. A hint stays at
/// least <see cref="MinSeconds"/>, leaves once its lesson is done (or after
/// <see cref="MaxSeconds"/>), and the next one comes <see cref="GapSeconds"/> later when its
/// moment has come. A lesson done before its turn, or in an earlier race of the session
/// (<see cref="Learned"/>), is not shown. Plain logic: the race overlay feeds it every frame.
/// </summary>
public sealed class HintSequence
{
    /// <summary>Pops after which popping is understood.</summary>
    public const int PopsToLearn = 8;

    public const float MinSeconds = 2.5f, MaxSeconds = 9f, GapSeconds = 1f;

    /// <summary>Lessons done, by hint number; kept for the whole session by the owner.</summary>
    public readonly bool[] Learned = new bool[4];

    RaceHint stage = RaceHint.None;
    double shownAt, nextAt;
    bool showing;

    /// <summary>The hint on screen, or <see cref="RaceHint.None"/>.</summary>
    public RaceHint Current => showing ? stage : RaceHint.None;

    /// <summary>The hint waiting for its moment (none while one is on screen).</summary>
    public RaceHint Waiting => showing || Finished ? RaceHint.None : stage;

    /// <summary>True once every hint had its turn this race.</summary>
    public bool Finished => stage > RaceHint.CutTrail;

    /// <summary>A new race: the hints start again from the first not yet learned.</summary>
    public void Restart(double now)
    {
        stage = RaceHint.PopBubbles;
        showing = false;
        nextAt = now;
    }

    /// <summary>Moves the sequence on; true when <see cref="Current"/> changed.</summary>
    public bool Update(double now, in HintProgress progress)
    {
        if (stage == RaceHint.None || Finished) return false;
        if (progress.Pops >= PopsToLearn) Learned[(int)RaceHint.PopBubbles] = true;
        if (progress.Captures > 0) Learned[(int)RaceHint.CloseLoop] = true;
        if (progress.Cuts > 0) Learned[(int)RaceHint.CutTrail] = true;

        var before = Current;
        if (showing)
        {
            var shown = now - shownAt;
            if ((Learned[(int)stage] && shown >= MinSeconds) || shown >= MaxSeconds)
            {
                showing = false;
                stage++;
                nextAt = now + GapSeconds;
            }
        }
        // Skip lessons already done; show the next when its moment has come.
        while (!showing && !Finished && now >= nextAt)
        {
            if (Learned[(int)stage]) { stage++; continue; }
            if (stage == RaceHint.CutTrail && !progress.RivalTrailNear) break;
            showing = true;
            shownAt = now;
        }
        return Current != before;
    }
}
