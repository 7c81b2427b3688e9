using Engine;

namespace Kelvra;

/// <summary>
/// The level catalogue: a flat list of levels (<see cref="LevelProgressionType.Bar"/>) or a
/// sequence of worlds (<see cref="LevelProgressionType.Step"/>), both repeating after their end.
/// The current level is always the save record's <c>progression.level</c>; everything else is
/// derived from it on demand. The game builds this asset from its content files.
/// </summary>
public class LevelSettings
{
    public enum LevelType
    {
        Normal = 0,
        Bonus = 1,
        Boss = 2,
    }

    public enum LevelProgressionType
    {
        /// <summary>No progress display; not a catalogue mode.</summary>
        None = 0,
        /// <summary>Flat catalogue, shown as a bar from the current to the next level number.</summary>
        Bar = 1,
        /// <summary>World catalogue, shown as a row of steps of the current world.</summary>
        Step = 2,
    }

    /// <summary>One catalogue entry: the level template, its type and its background colour.</summary>
    public class SubLevel
    {
        public static readonly Color DefaultBackground = new(0.19f, 0.27f, 0.47f, 1f);

        public Template? level;
        public LevelType levelType = LevelType.Normal;
        public Color backGroundColor = DefaultBackground;

        public SubLevel() { }

        public SubLevel(Template level, LevelType levelType = LevelType.Normal, Color? backGroundColor = null)
        {
            this.level = level;
            this.levelType = levelType;
            this.backGroundColor = backGroundColor ?? DefaultBackground;
        }
    }

    /// <summary>The levels of one world, in play order.</summary>
    public class WorldLevel
    {
        public List<SubLevel> subLevels = [];

        public WorldLevel() { }

        public WorldLevel(IEnumerable<SubLevel> subLevels) => this.subLevels = [.. subLevels];
    }

    public const string EmptyListMessage = "Empty level List in Level Settings";
    public const string NotSupportedMessage = "ProgressionTypeNotSupported";
    public const string NoWorldMessage = "No found the current World.";
    public const string NoWorldIndexMessage = "No found the current World index.";
    public const string NoStepIndexMessage = "No found the current Step Level World index.";

    public LevelProgressionType levelProgressionTypeOnStartScreen;
    public LevelProgressionType levelProgressionTypeOnGameplay;

    /// <summary>The catalogue mode in force, re-derived from the two display types by <see cref="CheckHasLevels"/>.</summary>
    public LevelProgressionType levelProgressionType;

    /// <summary>When true, selecting a level sets the main camera's background to the entry's colour.</summary>
    public bool hasChangingBackgrounds;

    public List<SubLevel> simpleLevels = [];
    public List<WorldLevel> worldLevels = [];

    /// <summary>One picture name per world, shown by the step display.</summary>
    public List<string> worldEnvironmentSprites = [];

    /// <summary>Re-derives the catalogue mode and tells whether that catalogue has a level to play.</summary>
    public bool CheckHasLevels()
    {
        if (levelProgressionTypeOnStartScreen == LevelProgressionType.Step || levelProgressionTypeOnGameplay == LevelProgressionType.Step)
            levelProgressionType = LevelProgressionType.Step;
        else if (levelProgressionTypeOnStartScreen != LevelProgressionType.None)
            levelProgressionType = levelProgressionTypeOnStartScreen;
        else if (levelProgressionTypeOnGameplay != LevelProgressionType.None)
            levelProgressionType = levelProgressionTypeOnGameplay;

        switch (levelProgressionType)
        {
            case LevelProgressionType.Step:
                return worldLevels.Count > 0 && worldLevels[0].subLevels.Count > 0;
            case LevelProgressionType.Bar:
                return simpleLevels.Count > 0;
            default:
                Log.Warning(NotSupportedMessage);
                return false;
        }
    }

    /// <summary>The current level's template; sets the camera background on the way when backgrounds change.</summary>
    public Template? GetLevel()
    {
        var entry = CurrentEntry();
        if (entry is null) return null;
        if (hasChangingBackgrounds && Camera.Main is { } camera) camera.BackgroundColor = entry.backGroundColor;
        return entry.level;
    }

    public int GetCurrentWorldNumber()
    {
        if (worldLevels.Count == 0)
        {
            Log.Error(NoWorldMessage);
            return 1;
        }
        return Locate()?.number ?? 1;
    }

    public int GetCurrentWorldIndex()
    {
        if (worldLevels.Count == 0)
        {
            Log.Error(NoWorldIndexMessage);
            return 0;
        }
        return Locate()?.index ?? 0;
    }

    public int GetCurrentStepLevelWorldIndex()
    {
        if (worldLevels.Count == 0)
        {
            Log.Error(NoStepIndexMessage);
            return 0;
        }
        return Locate()?.position ?? 0;
    }

    /// <summary>In <c>Step</c> mode the type of entry <paramref name="i"/> of the current world; otherwise the current flat level's type.</summary>
    public LevelType GetLevelTypeOnStepLevel(int i)
    {
        if (levelProgressionType == LevelProgressionType.Step)
        {
            if (Locate() is { } at && i >= 0 && i < worldLevels[at.index].subLevels.Count)
                return worldLevels[at.index].subLevels[i].levelType;
            Log.Error($"No step level {i} in the current world.");
            return LevelType.Normal;
        }
        return BarEntry()?.levelType ?? LevelType.Normal;
    }

    public LevelType GetCurrentLevelType() => CurrentEntry()?.levelType ?? LevelType.Normal;

    SubLevel? CurrentEntry()
    {
        if (levelProgressionType == LevelProgressionType.Step)
            return Locate() is { } at ? worldLevels[at.index].subLevels[at.position] : null;
        return BarEntry();
    }

    /// <summary>
    /// The entry level number <paramref name="level"/> plays, in the mode the display types give,
    /// without reading the save or changing anything (tools that name a level: recordings). Null
    /// when the catalogue has nothing to play.
    /// </summary>
    public SubLevel? EntryFor(int level)
    {
        var step = levelProgressionTypeOnStartScreen == LevelProgressionType.Step || levelProgressionTypeOnGameplay == LevelProgressionType.Step
            || (levelProgressionTypeOnStartScreen == LevelProgressionType.None && levelProgressionTypeOnGameplay == LevelProgressionType.None
                && levelProgressionType == LevelProgressionType.Step);
        var index = Math.Max(0, level - 1L);
        if (step) return Locate(index) is { } at ? worldLevels[at.index].subLevels[at.position] : null;
        return simpleLevels.Count == 0 ? null : simpleLevels[(int)(index % simpleLevels.Count)];
    }

    /// <summary>
    /// The world number (counting on across repeats), world index and position inside the world of
    /// level number <paramref name="level"/>, without reading the save (a duel raced on a level
    /// other than the campaign's). Null when no world has an entry.
    /// </summary>
    public (int Number, int Index, int Position)? WorldOf(int level) => Locate(Math.Max(0, level - 1L));

    SubLevel? BarEntry()
    {
        if (simpleLevels.Count == 0)
        {
            Log.Warning(EmptyListMessage);
            return null;
        }
        return simpleLevels[(int)((CurrentLevelIndex() % simpleLevels.Count + simpleLevels.Count) % simpleLevels.Count)];
    }

    /// <summary>0-based index of the current level; a record below level 1 plays level 1.</summary>
    static long CurrentLevelIndex() => Math.Max(0, SaveManager.saveContainer.progression.level - 1L);

    /// <summary>
    /// Walks the world list as an endless cycle to the current level: its world number (counting
    /// on across repeats, empty worlds included), world index and position inside the world.
    /// Null, with the empty-list warning, when no world has an entry.
    /// </summary>
    (int number, int index, int position)? Locate() => Locate(null);

    (int number, int index, int position)? Locate(long? levelIndex)
    {
        var worlds = worldLevels.Count;
        long perCycle = 0;
        for (var w = 0; w < worlds; w++) perCycle += worldLevels[w].subLevels.Count;
        if (perCycle == 0)
        {
            if (levelIndex is null) Log.Warning(EmptyListMessage);
            return null;
        }
        var r = levelIndex ?? CurrentLevelIndex();
        // Whole cycles of the list at once: each one moves the world number on by the world count.
        var cycles = r / perCycle;
        r -= cycles * perCycle;
        var number = 1 + cycles * worlds;
        for (var w = 0; ; w = (w + 1) % worlds, number++)
        {
            var count = worldLevels[w].subLevels.Count;
            if (r < count) return ((int)Math.Min(number, int.MaxValue), w, (int)r);
            r -= count;
        }
    }
}
