using System.Collections;
using Engine;
using Kelvra;

/// <summary>
/// The race level: keeps the arrival order, ends the game when the player's racer arrives (won
/// when it came first), and measures every frame how far the player has come towards the finish.
/// </summary>
public class FizzoLevel : Behaviour
{
    sealed class Statics
    {
        public FizzoLevel? Instance;
        public Action<FizzoCharacter, int>? RacerArrived;
    }

    static Statics S => World.Current.State<Statics>();

    static FizzoLevel? instance { get => World.HasCurrent ? S.Instance : null; set => S.Instance = value; }

    /// <summary>The current level.</summary>
    public static FizzoLevel? Instance => instance;

    /// <summary>A racer reached the finish and took its place (1 for the first), raised before the game ends.</summary>
    public static event Action<FizzoCharacter, int>? OnRacerArrived { add => S.RacerArrived += value; remove => S.RacerArrived -= value; }

    /// <summary>Racers in arrival order.</summary>
    public readonly List<FizzoCharacter> characterRanks = [];

    /// <summary>Straight-line distance from the player's racer to the finish point at the start.</summary>
    public float startDistanceArrival;

    /// <summary>The finish point the progress is measured towards; none until taken.</summary>
    public Transform? arrivalTransform;

    /// <summary>
    /// The player's progress: 0 at the start, 1 at the finish point, below 0 when farther away
    /// than at the start; not clamped. Valid once <see cref="HasProgress"/>.
    /// </summary>
    public float Progress { get; private set; }

    /// <summary>True once the finish point and the starting distance are known.</summary>
    public bool HasProgress => arrivalTransform is not null;

    protected override void Awake() => instance = this;

    protected override void Start() => StartRoutine(TakeFinishPoint());

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    IEnumerator TakeFinishPoint()
    {
        yield return null;
        // Boards built over several frames: their gate rows are wired once the last one stands.
        while (BubblesManager.Instance is { Building: true }) yield return null;
        var rows = BubblesManager.Instance!.gateControllers;
        arrivalTransform = rows[^1].gates[0].arrivalObject!.Transform;
        startDistanceArrival = Vector3.Distance(FizzoPlayer.Instance!.Transform.Position, arrivalTransform.Position);
        if (SecondPlayer is { } second) secondStartDistance = Vector3.Distance(second.Transform.Position, arrivalTransform.Position);
    }

    protected override void Update()
    {
        if (arrivalTransform is null || FizzoPlayer.Instance is not { } player) return;
        Progress = 1f - Vector3.Distance(player.Transform.Position, arrivalTransform.Position) / startDistanceArrival;
        ProgressHud.Report(Progress);
        if (SecondPlayer is { } second && secondStartDistance > 0f)
            SecondProgress = 1f - Vector3.Distance(second.Transform.Position, arrivalTransform.Position) / secondStartDistance;
    }

    /// <summary>Ranks <paramref name="_character"/>; the player's racer ends the game, won when it is the first.</summary>
    public void SetArrivalRank(FizzoCharacter _character)
    {
        characterRanks.Add(_character);
        S.RacerArrived?.Invoke(_character, characterRanks.Count);
        if (_character is not FizzoPlayer) return;
        // A duel goes on until both players are through (or the one still racing gives up).
        if (SecondPlayer is null) GameManager.Instance!.EndGame(characterRanks.Count == 1);
        else if (PlayersArrived == 2) EndDuel();
    }

    // ---- ending a race whose outcome is settled ------------------------------------------------

    int rivals = -1;

    /// <summary>
    /// True while the player still races but every rival has arrived: its place can no longer
    /// change, so the race may end at once (not in a duel, whose second player is not a rival).
    /// </summary>
    public bool CanEndRaceEarly
    {
        get
        {
            if (SecondPlayer is not null || FizzoPlayer.Instance is not { } player || !Alive(player) || characterRanks.Contains(player)) return false;
            if (rivals < 0)
            {
                rivals = 0;
                foreach (var c in GameObject.GetComponentsInChildren<FizzoCharacter>()) if (c is not FizzoPlayer) rivals++;
            }
            return rivals > 0 && characterRanks.Count >= rivals;
        }
    }

    /// <summary>Ends such a race now: the player takes the place left to it, as if it had arrived.</summary>
    public void EndRaceEarly()
    {
        if (CanEndRaceEarly) SetArrivalRank(FizzoPlayer.Instance!);
    }

    // ---- the couch duel ---------------------------------------------------------------------

    float secondStartDistance;
    bool duelEnded;

    /// <summary>The duel's second player in this level, or none.</summary>
    public static FizzoSecondPlayer? SecondPlayer => FizzoSecondPlayer.Instance is { } p && Alive(p) ? p : null;

    /// <summary>The second player's progress, measured as <see cref="Progress"/> is for the player.</summary>
    public float SecondProgress { get; private set; }

    /// <summary>How many of the people racing have reached the finish.</summary>
    public int PlayersArrived
    {
        get
        {
            var n = 0;
            foreach (var c in characterRanks) if (c is FizzoPlayer) n++;
            return n;
        }
    }

    /// <summary>True once a duel's first player is through and the other may end the race early.</summary>
    public bool CanEndDuelEarly => SecondPlayer is not null && !duelEnded && PlayersArrived == 1;

    /// <summary>The place of <paramref name="racer"/> (1 for the first), 0 while it has not arrived.</summary>
    public int PlaceOf(FizzoCharacter? racer) => racer is null ? 0 : characterRanks.IndexOf(racer) + 1;

    /// <summary>Ends a duel whose first player is through: the other one is left unplaced.</summary>
    public void EndDuelEarly()
    {
        if (CanEndDuelEarly) EndDuel();
    }

    void EndDuel()
    {
        if (duelEnded) return;
        duelEnded = true;
        // Won, for the celebrations, when one of the two people beat the other: the end screen names
        // that winner, and its banner and stars agree (a computer racer ahead of both takes nothing
        // from the duel's winner).
        GameManager.Instance!.EndGame(DuelEnd.Winner(this) > 0);
    }
}
