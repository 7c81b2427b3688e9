using System.Globalization;
using Engine;

namespace Kelvra;

/// <summary>
/// The upper HUD: the level progression (a bar or a row of world steps), the virtual stick that
/// mirrors the finger and the twin sticks of the first-person mode. It shows the start-screen
/// form of the progression when shown and the gameplay form from the game start.
/// </summary>
public partial class ScreenHUDHigh : ScreenUI
{
    /// <summary>The text number of the world label ("World {0}").</summary>
    public const int WorldLabelText = 74;

    public GameSettings gameSettings = new();
    public ProgressionBar progressionBar = new();
    public ProgressionSteps progressionSteps = new();
    public VirtualStick virtualStick = new();
    public FpsTwinSticks fpsTwinSticks = new();

    protected override void OnEnable() => GameManager.OnGameStart += GameManager_OnGameStart;

    protected override void OnDisable() => GameManager.OnGameStart -= GameManager_OnGameStart;

    public override void ShowScreen(bool show)
    {
        base.ShowScreen(show);
        if (!show) return;
        ChooseForm(LevelManager.Instance?.levelSettings.levelProgressionTypeOnStartScreen ?? LevelSettings.LevelProgressionType.None);
        virtualStick.ShowVirtualStick(gameSettings.showVirtualStick);
        fpsTwinSticks.EnableTwinSticks(gameSettings.forceFpsCamera);
        if (gameSettings.showVirtualStick) virtualStick.Init(gameSettings.tutoOnStartScreen == StartScreen.eTutoOnScreen.VirtualStickTuto);
    }

    /// <summary>
    /// Lays the start-screen progression out again for the level now current (after the debug
    /// console built another level under the start screen: its world, steps and pictures).
    /// </summary>
    public void RefreshStartProgression()
    {
        if (!GameObject.ActiveInHierarchy) return;
        ChooseForm(LevelManager.Instance?.levelSettings.levelProgressionTypeOnStartScreen ?? LevelSettings.LevelProgressionType.None);
    }

    public void GameManager_OnGameStart()
    {
        ChooseForm(LevelManager.Instance?.levelSettings.levelProgressionTypeOnGameplay ?? LevelSettings.LevelProgressionType.None);
        if (gameSettings.showVirtualStick && gameSettings.tutoOnStartScreen == StartScreen.eTutoOnScreen.VirtualStickTuto)
            virtualStick.DisableAnimator();
    }

    void ChooseForm(LevelSettings.LevelProgressionType type)
    {
        switch (type)
        {
            case LevelSettings.LevelProgressionType.Step:
                progressionBar.Disable();
                progressionSteps.Init();
                break;
            case LevelSettings.LevelProgressionType.Bar:
                progressionBar.Init();
                progressionSteps.Disable();
                break;
            default:
                progressionSteps.Disable();
                progressionBar.Disable();
                break;
        }
    }

    public void SetProgression(float progression) => progressionBar.SetProgression(progression);

    public void SetCompleteCurrentStep() => progressionSteps.currentStep?.DoComplete();

    public void ActiveVirtualStick(Vector2 position) => virtualStick.ActiveStick(position);

    public void MoveVirtualStick(Vector2 position) => virtualStick.MoveStick(position);

    public void InactiveVirtualStick() => virtualStick.InactiveStick();

    public void ShowVirtualStick(bool show) => virtualStick.ShowVirtualStick(show);

    public void EnableTwinSticks(bool enable) => fpsTwinSticks.EnableTwinSticks(enable);

    /// <summary>Text 74 with its "{0}" replaced by the world number.</summary>
    public static string WorldLabel(int worldNumber) =>
        (LanguageManager.GetText(WorldLabelText) ?? "").Replace("{0}", worldNumber.ToString(CultureInfo.InvariantCulture));

    /// <summary>A bar that fills toward the finish, a head icon sliding along it, and level numbers or the world label.</summary>
    public class ProgressionBar
    {
        public GameObject? progressBar;
        public UIText? currentLevel;
        public UIText? nextLevel;
        public UIText? worldText;
        public UIImage? progressBarImage;
        public UIImage? playerHeadImage;
        public RectTransform? startTransform;
        public RectTransform? endTransform;

        public void Init()
        {
            progressBar?.SetActive(true);
            if (progressBarImage is not null) progressBarImage.FillAmount = 0f;
            var levels = LevelManager.Instance;
            if (levels is not null && levels.levelSettings.levelProgressionType == LevelSettings.LevelProgressionType.Step)
            {
                currentLevel?.GameObject.SetActive(false);
                nextLevel?.GameObject.SetActive(false);
                worldText?.GameObject.SetActive(true);
                if (worldText is not null) worldText.Text = WorldLabel(levels.currentWorldNumber);
                return;
            }
            currentLevel?.GameObject.SetActive(true);
            nextLevel?.GameObject.SetActive(true);
            var level = SaveManager.saveContainer?.progression.level ?? 1;
            if (currentLevel is not null) currentLevel.Text = level.ToString(CultureInfo.InvariantCulture);
            if (nextLevel is not null) nextLevel.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
            worldText?.GameObject.SetActive(false);
        }

        /// <summary>Writes the saved level and the next into the level labels again, when they are the ones shown (after a change in the debug console).</summary>
        public void RefreshLevelNumbers()
        {
            if (currentLevel is null || nextLevel is null || !currentLevel.GameObject.ActiveSelf) return;
            var level = SaveManager.saveContainer?.progression.level ?? 1;
            currentLevel.Text = level.ToString(CultureInfo.InvariantCulture);
            nextLevel.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>Fills the bar to <paramref name="p"/> and puts the head between the start and end markers.</summary>
        public void SetProgression(float p)
        {
            if (progressBarImage is not null) progressBarImage.FillAmount = p;
            if (playerHeadImage is null || startTransform is null || endTransform is null) return;
            var head = playerHeadImage.GetComponent<RectTransform>();
            if (head is null) return;
            var start = startTransform.Position;
            var end = endTransform.Position;
            head.Position = start + (end - start) * Mathf.Clamp01(float.IsNaN(p) ? 0f : p);
        }

        public void Disable() => progressBar?.SetActive(false);
    }

    /// <summary>One slot per level of the current world: done, current, upcoming with boss or bonus pins.</summary>
    public class ProgressionSteps
    {
        /// <summary>Width of the joining line per level, in interface units.</summary>
        public const float LineWidthPerStep = 70f;

        public GameObject? progressStep;
        public UIImage? currentEnvironmentImage;
        public UIImage? nextEnvironmentImage;
        public UIText? worldText;
        public RectTransform? lineTransform;
        public List<LevelProgressionStep> stepLevelList = [];

        public LevelProgressionStep? currentStep;

        /// <summary>True once a layout succeeded; a world with too many levels leaves it false.</summary>
        public bool IsBuilt { get; private set; }

        public void Init()
        {
            progressStep?.SetActive(true);
            var levels = LevelManager.Instance;
            if (levels is null) { IsBuilt = false; return; }
            var settings = levels.levelSettings;
            var slots = stepLevelList.Count;
            var worldIndex = levels.currentWorldIndex;
            var n = worldIndex >= 0 && worldIndex < settings.worldLevels.Count ? settings.worldLevels[worldIndex].subLevels.Count : 0;
            var c = levels.currentStepLevelWorldIndex;
            if (slots < n)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "World {0} has more step levels ({1}) than can be displayed on UI Screen HUD HIGH ({2})", worldIndex, n, slots));
                IsBuilt = false;
                return;
            }
            for (var i = 0; i < slots; i++)
            {
                var slot = stepLevelList[i];
                if (i > n - 1) { slot.DoShow(false); continue; }
                slot.DoShow(true);
                slot.DoEmpty();
                if (i < c)
                {
                    slot.DoFill();
                    slot.SetNonePin();
                    continue;
                }
                if (i == c)
                {
                    currentStep = slot;
                    slot.DoFill();
                }
                switch (levels.GetLevelTypeOnStepLevel(i))
                {
                    case LevelSettings.LevelType.Bonus: slot.SetBonusPin(); break;
                    case LevelSettings.LevelType.Boss: slot.SetBossPin(); break;
                    default: slot.SetNonePin(); break;
                }
            }
            IsBuilt = c >= 0 && c < n;
            if (IsBuilt)
            {
                currentStep = stepLevelList[c];
                currentStep.DoCurrent();
            }
            if (lineTransform is not null) lineTransform.SizeDelta = new Vector2(LineWidthPerStep * n, lineTransform.SizeDelta.Y);
            if (worldText is not null) worldText.Text = WorldLabel(levels.currentWorldNumber);
            var pictures = settings.worldEnvironmentSprites;
            var k = pictures.Count;
            if (k > 0)
            {
                // Worlds count from 1; a lower number still picks a picture of the list.
                var current = ((levels.currentWorldNumber - 1) % k + k) % k;
                var next = (levels.currentWorldNumber % k + k) % k;
                if (currentEnvironmentImage is not null) currentEnvironmentImage.Sprite = pictures[current];
                if (nextEnvironmentImage is not null) nextEnvironmentImage.Sprite = pictures[next];
            }
        }

        public void Disable() => progressStep?.SetActive(false);
    }
}
