using System.Globalization;
using Engine;
using Kelvra;

/// <summary>A rule of the race found broken: which rule, where (level, seed, frame of the race), which racer, what was seen.</summary>
public sealed record InvariantBreak(string Rule, int Level, int Seed, int Frame, string Racer, string Detail)
{
    /// <summary>The one warning line a broken rule is logged with.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Race rule broken: {Rule} (level {Level}, seed {Seed}, frame {Frame}, {Racer}): {Detail}");
}

/// <summary>
/// One rule every race must keep. <see cref="Check"/> runs once a frame while a race is on and
/// must stay cheap (the balance tool and the soak keep every rule on); it reports what it finds
/// through <see cref="RaceWatch.Report"/>. A rule keeps what it needs between frames in its own
/// fields, starts over in <see cref="Begin"/>, called at each race's start, and lets go of the
/// race's objects in <see cref="End"/> (a level must not outlive its race through a rule).
/// </summary>
public abstract class RaceRule
{
    /// <summary>The rule's name in reports, a short sentence ("no racer leaves the course").</summary>
    public abstract string Name { get; }

    /// <summary>A break of this rule means the racer can never finish the race (the balance tool stops the run there).</summary>
    public virtual bool Strands => false;

    public virtual void Begin(RaceWatch race) { }

    public virtual void End() { }

    public abstract void Check(RaceWatch race);

    /// <summary>Checked once after the race has ended (what must be gone with it), before <see cref="End"/>.</summary>
    public virtual void AfterEnd(RaceWatch race) { }
}

/// <summary>The race under watch as a rule sees it: its racers and boards, the course's floor, and where to report.</summary>
public sealed class RaceWatch
{
    readonly List<FizzoCharacter> racers = [];
    readonly List<string> names = [];
    readonly HashSet<(string Rule, FizzoCharacter? Racer)> reported = [];
    readonly List<InvariantBreak> breaks = [];
    RaceRule? current;

    /// <summary>The level's number (1-based) as the game counts it.</summary>
    public int Level { get; private set; }

    /// <summary>The game's seed for this race.</summary>
    public int Seed { get; private set; }

    /// <summary>Frames since the race started (the first checked frame is 1).</summary>
    public int Frame { get; private set; }

    /// <summary>Game seconds since the race started.</summary>
    public double Elapsed { get; private set; }

    /// <summary>The level's boards (set while a race is on).</summary>
    public BubblesManager Manager { get; private set; } = null!;

    /// <summary>Every racer of the race, the player first when the level lists it first.</summary>
    public IReadOnlyList<FizzoCharacter> Racers => racers;

    /// <summary>The floor racers can stand on.</summary>
    public CourseFloor Floor { get; private set; } = CourseFloor.Empty;

    public IReadOnlyList<InvariantBreak> Breaks => breaks;

    /// <summary>The racer's name in reports: "player", "second player" (a duel's), or "rival N" in the board's order.</summary>
    public string NameOf(FizzoCharacter? racer)
    {
        if (racer is null) return "race";
        var i = racers.IndexOf(racer);
        return i < 0 ? racer.GameObject.Name : names[i];
    }

    /// <summary>
    /// Reports the rule being checked as broken by <paramref name="racer"/> (or by the race as a
    /// whole when null). Only its first break per racer and race is kept, so a lasting fault is
    /// one report, not one per frame; true when this one was kept.
    /// </summary>
    public bool Report(FizzoCharacter? racer, string detail)
    {
        if (current is null) throw new InvalidOperationException("a race rule reports only from its Check");
        if (!reported.Add((current.Name, racer))) return false;
        var b = new InvariantBreak(current.Name, Level, Seed, Frame, NameOf(racer), detail);
        breaks.Add(b);
        Log.Warning(b.ToString());
        return true;
    }

    /// <summary>True when <paramref name="rule"/> was already reported broken for <paramref name="racer"/> in this race.</summary>
    public bool HasBroken(RaceRule rule, FizzoCharacter? racer) => reported.Contains((rule.Name, racer));

    internal void Start(BubblesManager manager, int level, int seed)
    {
        Manager = manager;
        Level = level;
        Seed = seed;
        Frame = 0;
        Elapsed = 0;
        racers.Clear();
        names.Clear();
        reported.Clear();
        var rivals = 0;
        // The racers and the floor beside the boards' bubbles: a walk of thousands of them would hold up GO's frame.
        manager.ComponentsBesideBubbles(includeInactive: false, racers);
        foreach (var c in racers) names.Add(c switch { FizzoSecondPlayer => "second player", FizzoPlayer => "player", _ => $"rival {++rivals}" });
        Floor = CourseFloor.Of(manager);
    }

    /// <summary>Lets go of the race's objects; the breaks stay.</summary>
    internal void Release()
    {
        Manager = null!;
        racers.Clear();
        names.Clear();
        Floor = CourseFloor.Empty;
    }

    internal void Step(double elapsed)
    {
        Frame++;
        Elapsed = elapsed;
    }

    internal void Run(RaceRule rule, bool begin, bool afterEnd = false)
    {
        current = rule;
        try
        {
            if (begin) rule.Begin(this);
            else if (afterEnd) rule.AfterEnd(this);
            else rule.Check(this);
        }
        finally
        {
            current = null;
        }
    }

    internal void ClearBreaks() => breaks.Clear();
}

/// <summary>
/// Keeps the race's rules in every race it watches (the autopilot's races: the balance tool, the
/// soak, autoplay with and without a window): each rule is checked once a frame from the race's
/// start to its end, and a broken one is logged as one warning line and kept in
/// <see cref="Breaks"/> (the breaks of the race under way, or of the last race once it ended).
/// </summary>
public sealed class RaceInvariants : Behaviour
{
    /// <summary>
    /// The rules every watched race keeps. A new rule is a <see cref="RaceRule"/> subclass added
    /// to this list.
    /// </summary>
    public static List<RaceRule> CreateRules() =>
    [
        new StaysOnCourse(),
        new LabelsEndInTime(),
        new OverlayPiecesApart(),
        new GateWithinReach(),
        new KeepsMoving(),
    ];

    readonly RaceWatch watch = new();
    List<RaceRule> rules = CreateRules();
    bool racing;
    bool ending;
    double startedAt;

    /// <summary>The rules checked; replace before a race to check others.</summary>
    public List<RaceRule> Rules { get => rules; set => rules = value; }

    public IReadOnlyList<InvariantBreak> Breaks => watch.Breaks;

    /// <summary>True when a break of a rule that strands its racer was reported for the player in this race.</summary>
    public bool PlayerStranded { get; private set; }

    protected override void OnEnable()
    {
        GameManager.OnGameStart += GameManager_OnGameStart;
        GameManager.OnGameEnd += GameManager_OnGameEnd;
        GameManager.OnLevelCreated += GameManager_OnLevelCreated;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= GameManager_OnGameStart;
        GameManager.OnGameEnd -= GameManager_OnGameEnd;
        GameManager.OnLevelCreated -= GameManager_OnLevelCreated;
    }

    void GameManager_OnLevelCreated()
    {
        Stop();
        watch.ClearBreaks();
        PlayerStranded = false;
    }

    void GameManager_OnGameStart()
    {
        if (BubblesManager.Instance is not { } manager || !Alive(manager)) return;
        watch.ClearBreaks();
        PlayerStranded = false;
        var level = SaveManager.HasRecord ? SaveManager.saveContainer.progression.level : 0;
        watch.Start(manager, level, GameObject.World.Random.Seed);
        startedAt = Time.GameTime;
        racing = true;
        foreach (var rule in rules) watch.Run(rule, begin: true);
    }

    // The race is over: what must end with it is looked at once more, after every part of the
    // game has had the end (the next LateUpdate), then the rules let go.
    void GameManager_OnGameEnd(bool success)
    {
        if (racing) ending = true;
    }

    protected override void OnDestroy() => Stop();

    void Stop()
    {
        ending = false;
        if (!racing) return;
        racing = false;
        foreach (var rule in rules) rule.End();
        watch.Release();
    }

    protected override void LateUpdate()
    {
        if (!racing) return;
        if (ending)
        {
            if (Alive(watch.Manager))
                foreach (var rule in rules) watch.Run(rule, begin: false, afterEnd: true);
            Stop();
            return;
        }
        if (!Alive(watch.Manager))
        {
            Stop();
            return;
        }
        watch.Step(Time.GameTime - startedAt);
        var before = watch.Breaks.Count;
        foreach (var rule in rules) watch.Run(rule, begin: false);
        for (var i = before; i < watch.Breaks.Count; i++)
            if (watch.Breaks[i].Racer == "player" && RuleNamed(watch.Breaks[i].Rule) is { Strands: true }) PlayerStranded = true;
    }

    RaceRule? RuleNamed(string name)
    {
        foreach (var r in rules)
            if (r.Name == name) return r;
        return null;
    }
}
