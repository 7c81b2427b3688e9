using Engine;
using Kelvra;

/// <summary>
/// The start screen's choice of one or two people: a button (or Tab) switches between the game
/// alone and a couch duel, and in a duel the arrows beside the level's name (or the Left and
/// Right keys) pick any level the campaign has reached. Each change builds the level again, with
/// or without the second player; the campaign's level and coins stay as they are.
/// </summary>
public sealed class DuelChoice : Behaviour
{
    public StartScreen? screen;
    public UIText? playersLabel;

    /// <summary>The button: in the middle alone, to the left of the level picker in a duel.</summary>
    public RectTransform? playersButton;

    public const float ButtonBesidePicker = -250f;
    public GameObject? levelPicker;
    public UIText? levelLabel;

    int shownPlayers = -1, shownLevel = -1;

    /// <summary>The level a duel races on now: the one picked, or the campaign's.</summary>
    public static int DuelLevel => Duel.Level ?? Reached;

    /// <summary>The furthest level the campaign has reached (the saved level).</summary>
    static int Reached => SaveManager.HasRecord ? Math.Max(1, SaveManager.saveContainer.progression.level) : 1;

    /// <summary>True while the start screen waits for its tap (not counting down).</summary>
    bool Waiting => screen is not null && Alive(screen) && screen.ParentObject is { ActiveSelf: true }
        && screen.startTimerText is not { GameObject.ActiveSelf: true };

    /// <summary>Switches between one and two people and builds the level again.</summary>
    public void TogglePlayers()
    {
        if (!Waiting) return;
        Duel.Players = Duel.IsOn ? 1 : 2;
        if (Duel.IsOn) Duel.Level = Math.Min(DuelLevel, Reached);
        Rebuild();
    }

    /// <summary>In a duel, the level before (-1) or after (+1), among those reached.</summary>
    public void StepLevel(int step)
    {
        if (!Waiting || !Duel.IsOn) return;
        var next = Math.Clamp(DuelLevel + step, 1, Reached);
        if (next == DuelLevel) return;
        Duel.Level = next;
        Rebuild();
    }

    static void Rebuild()
    {
        if (LevelManager.Instance is { } levels && Alive(levels)) levels.CreateCurrentLevel(false);
        // The world steps and their label show the level now built.
        if (UIManager.Instance is { } ui && Alive(ui)) ui.hudHighScreen?.RefreshStartProgression();
    }

    protected override void Update()
    {
        if (!Waiting) return;
        if (Input.GetKeyDown(Key.Tab)) TogglePlayers();
        else if (Duel.IsOn && Input.GetKeyDown(Key.Left)) StepLevel(-1);
        else if (Duel.IsOn && Input.GetKeyDown(Key.Right)) StepLevel(1);
    }

    protected override void LateUpdate()
    {
        // Put away with the other choices while the countdown runs.
        var picker = Duel.IsOn && screen?.startTimerText is not { GameObject.ActiveSelf: true };
        if (levelPicker is not null && levelPicker.ActiveSelf != picker) levelPicker.SetActive(picker);
        var players = Duel.Players;
        var level = Duel.IsOn ? DuelLevel : 0;
        if (players == shownPlayers && level == shownLevel) return;
        shownPlayers = players;
        shownLevel = level;
        // The button offers the other choice.
        if (playersLabel is not null) playersLabel.Text = RaceTexts.Text(Duel.IsOn ? RaceTexts.OnePlayerText : RaceTexts.TwoPlayersText);
        if (playersButton is not null) playersButton.AnchoredPosition = playersButton.AnchoredPosition with { X = Duel.IsOn ? ButtonBesidePicker : 0f };
        if (levelLabel is not null && Duel.IsOn) levelLabel.Text = RaceTexts.Level(level);
    }
}
