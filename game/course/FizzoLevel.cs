using System.Collections;
using Engine;
using Kelvra;

/// <summary>
/// The race level: keeps the arrival order, ends the game when the player's racer arrives (won
/// when it came first), and measures every frame how far the player has come towards the finish.
/// </summary>
public class FizzoLevel : Behaviour
{
    static FizzoLevel? instance;

    static FizzoLevel() => StaticState.Register(static () =>
    {
        instance = null;
        OnRacerArrived = null;
    });

    /// <summary>The current level.</summary>
    public static FizzoLevel? Instance => instance;

    /// <summary>A racer reached the finish and took its place (1 for the first), raised before the game ends.</summary>
    public static event Action<FizzoCharacter, int>? OnRacerArrived;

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
        var rows = BubblesManager.Instance!.gateControllers;
        arrivalTransform = rows[^1].gates[0].arrivalObject!.Transform;
        startDistanceArrival = Vector3.Distance(FizzoPlayer.Instance!.Transform.Position, arrivalTransform.Position);
    }

    protected override void Update()
    {
        if (arrivalTransform is null || FizzoPlayer.Instance is not { } player) return;
        Progress = 1f - Vector3.Distance(player.Transform.Position, arrivalTransform.Position) / startDistanceArrival;
        ProgressHud.Report(Progress);
    }

    /// <summary>Ranks <paramref name="_character"/>; the player's racer ends the game, won when it is the first.</summary>
    public void SetArrivalRank(FizzoCharacter _character)
    {
        characterRanks.Add(_character);
        OnRacerArrived?.Invoke(_character, characterRanks.Count);
        if (_character is FizzoPlayer) GameManager.Instance!.EndGame(characterRanks.Count == 1);
    }
}
