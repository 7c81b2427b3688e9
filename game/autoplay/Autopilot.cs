using Engine;
using Kelvra;

/// <summary>
/// Attract mode: plays the game level after level through the same touches a player makes. It
/// taps the start screen, steers the player's racer with <see cref="RaceAutopilot"/> and presses
/// the end screen's button, pausing a moment before each press as a person would.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>Pause before a press on the start or end screen, in real seconds.</summary>
    public const float PressDelay = 1.2f;

    /// <summary>Added to the second player's seeds, so the two autopilots of a duel choose apart.</summary>
    const int SecondPlayerSeed = 104729;

    readonly List<UIButton> buttons = [];
    RaceAutopilot brain = new();
    VirtualFinger? finger;
    bool racing;
    double readyAt;
    int attempts;

    /// <summary>
    /// Steers a duel's second player instead of the player (through a finger of the second
    /// player's); it leaves the screens' buttons to the player's autopilot.
    /// </summary>
    public bool secondPlayer;

    /// <summary>The finger it moves; the launch puts the same one into the world's input.</summary>
    public VirtualFinger? Finger { get => finger; set => finger = value; }

    /// <summary>How well it plays, 0 (a first race) to 1 (a strong player); set before it runs.</summary>
    public float Skill { get => brain.Skill.Value; set => brain = new RaceAutopilot(new AutopilotSkill(value)); }

    public RaceAutopilot Brain => brain;

    protected override void Start() => readyAt = Time.RealtimeSinceStartup + PressDelay;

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

    void GameManager_OnGameStart()
    {
        racing = true;
        // Its own chances, from the game's seed and the attempt: the same launch plays the same race.
        brain.Reset(unchecked(GameObject.World.Random.Seed * 7919 + ++attempts + (secondPlayer ? SecondPlayerSeed : 0)));
        // Its thinking runs once now, on the start's frame, so the first frame of the race does not pay for its first run.
        if ((secondPlayer ? FizzoSecondPlayer.Instance : FizzoPlayer.Instance) is { } player && Alive(player) && BubblesManager.Instance is { } manager && Alive(manager))
            RaceAutopilot.Rehearse(player, manager, brain.Skill, (float)Time.GameTime);
    }

    void GameManager_OnGameEnd(bool success)
    {
        racing = false;
        finger?.Lift();
        readyAt = Time.RealtimeSinceStartup + PressDelay;
    }

    void GameManager_OnLevelCreated()
    {
        // Lets go of the last level's racers and bubbles.
        brain.Reset();
        readyAt = Time.RealtimeSinceStartup + PressDelay;
    }

    protected override void Update()
    {
        if (finger is null) return;
        if (racing)
        {
            FizzoPlayer? player = secondPlayer ? FizzoSecondPlayer.Instance : FizzoPlayer.Instance;
            if (player is not null && Alive(player) && BubblesManager.Instance is { } manager && Alive(manager))
                finger.Steer(brain.Decide(player, manager, (float)Time.GameTime));   // ground x, z -> screen right, up
            else
                finger.Lift();
            return;
        }
        if (secondPlayer) return;
        if (finger.TapPending || Time.RealtimeSinceStartup < readyAt || UIManager.Instance is not { } ui) return;
        var screen = ScreenButtons.ShownLoopScreen(ui);
        if (screen is null || ScreenButtons.PressablePoint(screen, buttons) is not { } pixel) return;
        finger.Tap(pixel);
        readyAt = Time.RealtimeSinceStartup + PressDelay;
    }
}
