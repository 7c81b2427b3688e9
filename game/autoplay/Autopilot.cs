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

    readonly RaceAutopilot brain = new();
    readonly List<UIButton> buttons = [];
    VirtualFinger? finger;
    bool racing;
    double readyAt;

    /// <summary>The finger it moves; the launch puts the same one into the world's input.</summary>
    public VirtualFinger? Finger { get => finger; set => finger = value; }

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
        brain.Reset();
    }

    void GameManager_OnGameEnd(bool success)
    {
        racing = false;
        finger?.Lift();
        readyAt = Time.RealtimeSinceStartup + PressDelay;
    }

    void GameManager_OnLevelCreated()
    {
        brain.Reset();
        readyAt = Time.RealtimeSinceStartup + PressDelay;
    }

    protected override void Update()
    {
        if (finger is null) return;
        if (racing)
        {
            if (FizzoPlayer.Instance is { } player && Alive(player) && BubblesManager.Instance is { } manager && Alive(manager))
                finger.Steer(brain.Decide(player, manager, (float)Time.GameTime));   // ground x, z -> screen right, up
            else
                finger.Lift();
            return;
        }
        if (finger.TapPending || Time.RealtimeSinceStartup < readyAt || UIManager.Instance is not { } ui) return;
        var screen = ScreenButtons.ShownLoopScreen(ui);
        if (screen is null || ScreenButtons.PressablePoint(screen, buttons) is not { } pixel) return;
        finger.Tap(pixel);
        readyAt = Time.RealtimeSinceStartup + PressDelay;
    }
}
