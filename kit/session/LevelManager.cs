using Engine;
using Kelvra.Analytics;

namespace Kelvra;

/// <summary>
/// Turns the save record's level number into a live level: instantiates the current template
/// under <see cref="gameContainer"/> at its first frame and at every session reset, and advances
/// the level number (saved at once) when a level is won. The newest manager is <see cref="Instance"/>.
/// </summary>
public class LevelManager : Behaviour
{
    static readonly SingleInstance<LevelManager> instance = new();

    public static LevelManager? Instance => instance.Current;

    /// <summary>The catalogue (authored).</summary>
    public LevelSettings levelSettings = new();

    /// <summary>Parent of the live level (authored); all its children are the level.</summary>
    public Transform? gameContainer;

    /// <summary>World values of the current level (step catalogue only; kept otherwise).</summary>
    public int currentWorldNumber;
    public int currentWorldIndex;
    public int currentStepLevelWorldIndex;

    protected override void Awake() => instance.Claim(this);

    protected override void Start() => CreateCurrentLevel(false);

    // The manager lives as long as its scene; should that scene go, its handlers go with it.
    protected override void OnEnable()
    {
        GameManager.OnGameStart += OnGameStart;
        GameManager.OnGameEnd += OnGameEnd;
        GameManager.OnGameReset += CreateCurrentLevel;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= OnGameStart;
        GameManager.OnGameEnd -= OnGameEnd;
        GameManager.OnGameReset -= CreateCurrentLevel;
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    /// <summary>Destroys the live level and instantiates the current one; the argument is not used.</summary>
    public void CreateCurrentLevel(bool _)
    {
        var settings = levelSettings;
        if (!settings.CheckHasLevels())
        {
            Log.Warning(LevelSettings.EmptyListMessage);
            return;
        }
        if (settings.levelProgressionType == LevelSettings.LevelProgressionType.Step)
        {
            // A duel's level is shown in its own world, not the campaign's.
            if (Duel.IsOn && Duel.Level is { } raced && settings.WorldOf(raced) is { } at)
                (currentWorldNumber, currentWorldIndex, currentStepLevelWorldIndex) = (at.Number, at.Index, at.Position);
            else
            {
                currentWorldNumber = settings.GetCurrentWorldNumber();
                currentWorldIndex = settings.GetCurrentWorldIndex();
                currentStepLevelWorldIndex = settings.GetCurrentStepLevelWorldIndex();
            }
        }
        var container = gameContainer ?? Transform;
        for (var i = container.ChildCount - 1; i >= 0; i--) DestroyImmediate(container.GetChild(i).GameObject);
        // A duel may be raced on any level already reached, without moving the campaign there.
        var template = Duel.IsOn && Duel.Level is { } duelLevel ? settings.EntryFor(duelLevel)?.level : settings.GetLevel();
        if (Duel.IsOn && Duel.Level is { } shown && settings.hasChangingBackgrounds && Camera.Main is { } camera && settings.EntryFor(shown) is { } entry)
            camera.BackgroundColor = entry.backGroundColor;
        if (template is null)
        {
            Log.Error("The current level's catalogue entry has no level template: no level is created.");
            return;
        }
        Instantiate(template, container);
        if (Alive(GameManager.Instance)) GameManager.Instance!.LevelCreated();
        else GameManager.RaiseLevelCreated();
    }

    /// <summary>Reports the completed level, advances the level number and saves at once.</summary>
    public void ProgressToNextLevel()
    {
        AnalyticsManager.LevelProgressionEvent(ProgressionStatus.Complete);
        var progression = SaveManager.saveContainer.progression;
        if (progression.level < int.MaxValue) progression.level++;   // the last level number is played again rather than wrapping to a negative one
        SaveManager.Save(true);
    }

    public LevelSettings.LevelType GetLevelTypeOnStepLevel(int i) => levelSettings.GetLevelTypeOnStepLevel(i);

    public LevelSettings.LevelType GetCurrentLevelType() => levelSettings.GetCurrentLevelType();

    protected virtual void OnGameStart() { }

    protected virtual void OnGameEnd(bool success)
    {
        // A duel is played on a level already reached and leaves the campaign where it was.
        if (success && !Duel.IsOn) ProgressToNextLevel();
    }
}
