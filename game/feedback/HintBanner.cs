using Engine;
using Kelvra;

/// <summary>
/// The first-level hints: on the first <see cref="HintLevels"/> levels a ribbon under the top HUD
/// tells the newcomer, one lesson at a time and as they meet it, to pop bubbles to open their
/// gate, to close a loop to capture, and to cross a rival's trail to knock it out. What the
/// player has learned is remembered for the session (the save file is left as it is).
/// </summary>
public sealed class HintBanner : Behaviour
{
    /// <summary>Levels (by saved level number) that show hints.</summary>
    public const int HintLevels = 3;

    /// <summary>How close a rival's open trail must come to the player for the trail hint, in world units.</summary>
    public const float NearTrail = 3.5f;

    public GameObject? ribbon;
    public UIText? label;

    static readonly PerWorld<HintSequence> sessionHere = new(static () => new HintSequence());
    static HintSequence session => sessionHere.Value;

    HintProgress progress;
    bool racing;
    RaceHint shown;
    Action? onStart, onLevel;
    Action<bool>? onEnd;
    Action<Bubble, FizzoCharacter, bool>? onPop;
    Action<FizzoCharacter>? onLoop;
    Action<FizzoCharacter, FizzoCharacter>? onCut;

    /// <summary>The session's hint sequence.</summary>
    public static HintSequence Sequence => session;

    /// <summary>The hint on screen now.</summary>
    public RaceHint Shown => shown;

    protected override void Start() => Show(RaceHint.None);

    protected override void OnEnable()
    {
        GameManager.OnGameStart += onStart ??= GameStarted;
        GameManager.OnGameEnd += onEnd ??= GameEnded;
        GameManager.OnLevelCreated += onLevel ??= LevelCreated;
        BubblesManager.OnBubblePopped += onPop ??= BubblePopped;
        BubblesManager.OnLoopClosed += onLoop ??= LoopClosed;
        BubblesManager.OnTrailCut += onCut ??= TrailCut;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= onStart;
        GameManager.OnGameEnd -= onEnd;
        GameManager.OnLevelCreated -= onLevel;
        BubblesManager.OnBubblePopped -= onPop;
        BubblesManager.OnLoopClosed -= onLoop;
        BubblesManager.OnTrailCut -= onCut;
    }

    void GameStarted()
    {
        progress = default;
        var level = SaveManager.saveContainer?.progression.level ?? 1;
        racing = level <= HintLevels;
        if (racing) session.Restart(Time.GameTime);
    }

    void GameEnded(bool success)
    {
        racing = false;
        Show(RaceHint.None);
    }

    void LevelCreated()
    {
        racing = false;
        Show(RaceHint.None);
    }

    void BubblePopped(Bubble bubble, FizzoCharacter popper, bool byFill)
    {
        if (!byFill && popper is FizzoPlayer) progress.Pops++;
    }

    void LoopClosed(FizzoCharacter racer)
    {
        if (racer is FizzoPlayer) progress.Captures++;
    }

    void TrailCut(FizzoCharacter victim, FizzoCharacter cutter)
    {
        if (cutter is FizzoPlayer) progress.Cuts++;
    }

    protected override void Update()
    {
        if (!racing) return;
        progress.RivalTrailNear = session.Waiting == RaceHint.CutTrail && RivalTrailNear();
        if (session.Update(Time.GameTime, progress)) Show(session.Current);
        if (session.Finished) racing = false;
    }

    void Show(RaceHint hint)
    {
        shown = hint;
        ribbon?.SetActive(hint != RaceHint.None);
        if (hint != RaceHint.None && label is not null) label.Text = RaceTexts.Hint(hint);
    }

    /// <summary>True when a bubble of a rival's open trail lies near the player.</summary>
    static bool RivalTrailNear()
    {
        if (BubblesManager.Instance is not { } manager || FizzoPlayer.Instance is not { } player || !Alive(manager) || !Alive(player)) return false;
        var p = player.Transform.Position;
        foreach (var (racer, state) in manager.poppedBubbles)
        {
            if (racer is FizzoPlayer) continue;
            var trail = state.bubbles;
            for (var i = 0; i < trail.Count; i++)
            {
                var b = trail[i].Transform.Position;
                var dx = b.X - p.X;
                var dz = b.Z - p.Z;
                if (dx * dx + dz * dz <= NearTrail * NearTrail) return true;
            }
        }
        return false;
    }
}
