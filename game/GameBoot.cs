using Engine;
using Kelvra;

/// <summary>What a launch asks of the game (the command line's game-side flags).</summary>
public sealed record GameOptions
{
    /// <summary>Start at this level (1-based) instead of the saved one.</summary>
    public int? Level { get; init; }

    /// <summary>A computer plays through the player's finger.</summary>
    public bool Autoplay { get; init; }

    /// <summary>How well the autopilot plays, 0 (a first race) to 1 (a strong player).</summary>
    public float AutoplaySkill { get; init; } = AutopilotSkill.Typical;

    /// <summary>Keep the race's rules under watch (<see cref="RaceInvariants"/>); autoplayed races always do.</summary>
    public bool WatchRaceRules { get; init; }

    /// <summary>Keep per-racer statistics of each race (the balance tool).</summary>
    public bool RecordStats { get; init; }

    /// <summary>Race the ghost of the player's best win on each level (the balance tool turns it off: nobody watches its races).</summary>
    public bool Ghost { get; init; } = true;

    /// <summary>Content folder to read instead of the shipped one.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Play this one level file, over and over, in place of the catalogue (a stress course, a level being made).</summary>
    public string? LevelFile { get; init; }

    /// <summary>One or two people racing (a couch duel); null keeps what the game was set to.</summary>
    public int? Players { get; init; }
    /// <summary>A test-play from the level editor: one race, then the game closes (see <see cref="TestPlayReturn"/>).</summary>
    public bool TestPlay { get; init; }

    /// <summary>Kept current with the race's start and end and with every level created (the run report).</summary>
    public RacePhase? Phase { get; init; }
}

/// <summary>
/// Puts the game together: the build list (boot, "Gameplay", "UI") from the authored content,
/// and the world's services. The desktop host and the headless tools both start here.
/// </summary>
public static class GameBoot
{
    /// <summary>Reads the content and returns the scenes in build order. Missing content throws <see cref="SettingsException"/> with a clear message.</summary>
    /// <param name="autopilotFinger">The finger the autopilot moves (with <see cref="GameOptions.Autoplay"/>).</param>
    /// <param name="keyboardFinger">The finger Space and Enter press buttons with (the desktop's keyboard).</param>
    /// <param name="secondAutopilotFinger">The finger the autopilot moves the second player of a duel with (a finger of <see cref="Duel"/>'s).</param>
    public static List<SceneRecipe> CreateBuildList(GameOptions options, VirtualFinger? autopilotFinger = null, VirtualFinger? keyboardFinger = null,
        VirtualFinger? secondAutopilotFinger = null)
    {
        var root = ContentFolder.RequireRoot(options.ContentRoot);
        var build = BuildSettings.Load(root);
        var table = LocalizationTable.Load(root);
        var levels = LevelCatalogue.Load(root, LevelTemplates.FromData);
        if (options.LevelFile is { } file) PlayOnly(levels, file);
        var sounds = GameClips.LoadTable(Path.Combine(root, "settings", "SoundSettings.json"));

        var gameplay = GameplayScene.Create(levels, sounds, _ =>
        {
            // Before the first level is made, which has the second player in a duel.
            if (options.Players is { } players) Duel.Players = players;
            // A duel's level is its own: naming one does not move the campaign there.
            if (options.Level is { } duelLevel && Duel.IsOn) Duel.Level = duelLevel;
            else if (options.Level is { } level) new GameObject("Level Override").AddComponent(new LevelOverride { level = level });
            if (options.Autoplay) new GameObject("Autopilot").AddComponent(new Autopilot { Finger = autopilotFinger, Skill = options.AutoplaySkill });
            if (options.Autoplay && secondAutopilotFinger is not null)
                new GameObject("Second Autopilot").AddComponent(new Autopilot { Finger = secondAutopilotFinger, Skill = options.AutoplaySkill, secondPlayer = true });
            // Every autoplayed race keeps the race's rules under watch, with or without a window.
            if (options.Autoplay || options.WatchRaceRules) new GameObject("Race Invariants").AddComponent<RaceInvariants>();
            if (keyboardFinger is not null) new GameObject("Keyboard Presser").AddComponent(new KeyboardPresser { Finger = keyboardFinger });
            if (options.RecordStats) new GameObject("Race Stats").AddComponent<RaceStats>();
            // The player's best race on this level, run again from GO.
            if (options.Ghost) EngineObject.Instantiate(RaceGhost.Template);
            if (options.TestPlay) new GameObject("Test Play").AddComponent<TestPlayReturn>();
            if (options.Phase is { } phase) new GameObject("Race Phase").AddComponent(new RacePhaseWatcher { Phase = phase });
        });
        return BootScene.BuildList(build, table, gameplay, UiScene.Create(root));
    }

    /// <summary>Replaces every entry of the catalogue with the level read from <paramref name="path"/>.</summary>
    static void PlayOnly(LevelSettings levels, string path)
    {
        var errors = new List<string>();
        var data = LevelFileReader.ReadFile(path, GameLimits.MaxOpponents, errors);
        if (data is null) throw new SettingsException($"The level file '{path}' has errors:{Environment.NewLine}  {string.Join(Environment.NewLine + "  ", errors)}");
        var entry = new LevelSettings.SubLevel(LevelTemplates.FromData(data), LevelCatalogue.TypeOf(data.Type), data.Background);
        levels.simpleLevels = [entry];
        levels.worldLevels = [new LevelSettings.WorldLevel([entry])];
    }
}

/// <summary>Sets the saved level before the first level is created (the launch's --level).</summary>
public sealed class LevelOverride : Behaviour
{
    public int level = 1;

    protected override void Awake()
    {
        if (!SaveManager.HasRecord) return;
        SaveManager.saveContainer.progression.level = Math.Max(1, level);
        SaveManager.Save(true);
    }
}
