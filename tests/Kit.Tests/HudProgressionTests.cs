/*
 * Checks the two forms of level progress on the high HUD: a row of step slots and a fill bar with
 * a moving head. StepRow, World and Bar build the widgets, the level catalogue and the saved level
 * inside the rig's setup callback, so they are in place when the rig's constructor returns. Look
 * then condenses a row of slots into a short string, which the tests compare with the expected
 * one. Later calls end or start the game, or set the progress, to check how the display reacts.
 */
using Engine;
using Kelvra;

namespace Kit.Tests;

public class HudProgressionTests
{
    /// <summary>A step row of <paramref name="slots"/> slots whose markers and pins are named "cur", "done", "boss", "bonus".</summary>
    static List<LevelProgressionStep> StepRow(ScreenRig r, int slots)
    {
        var steps = r.High.progressionSteps;
        steps.progressStep = r.High.ParentObject.AddChild("Steps");
        var line = steps.progressStep.AddChild("Line").AddComponent<RectTransform>();
        // Only the width is expected to change; the height of 8 must survive the layout.
        line.SizeDelta = new(10, 8);
        steps.lineTransform = line;
        steps.worldText = ScreenRig.Label(steps.progressStep, "World");
        steps.currentEnvironmentImage = steps.progressStep.AddChild("Env").AddComponent<UIImage>();
        steps.nextEnvironmentImage = steps.progressStep.AddChild("NextEnv").AddComponent<UIImage>();
        for (var i = 0; i < slots; i++)
        {
            var go = steps.progressStep.AddChild($"Slot{i}");
            var slot = go.AddComponent<LevelProgressionStep>();
            slot.parent = go.Transform;
            slot.levelStepImage = go.AddComponent<UIImage>();
            // Look finds the markers and pins by these child names, so both places have to change
            // together.
            slot.levelStepCurrentLvlImage = go.AddChild("cur").AddComponent<UIImage>();
            slot.levelStepCompleteLvlImage = go.AddChild("done").AddComponent<UIImage>();
            slot.bossPinObject = go.AddChild("boss");
            slot.bonusPinObject = go.AddChild("bonus");
            steps.stepLevelList.Add(slot);
        }
        return steps.stepLevelList;
    }

    /// <summary>
    /// Builds a catalogue of one world and a saved level that lands on the wanted slot. Saved
    /// levels count from 1 and current from 0: world 2, slot 2 of five levels gives (2 - 1) * 5 + 2
    /// + 1 = 8.
    /// </summary>
    static void World(ScreenRig r, int worldNumber, int current, params LevelSettings.LevelType[] types)
    {
        var s = r.Levels.levelSettings;
        // All the forms are set to Step, so the row shows both before and after the game starts; a
        // test that wants the bar has to override this afterwards.
        s.levelProgressionTypeOnStartScreen = LevelSettings.LevelProgressionType.Step;
        s.levelProgressionTypeOnGameplay = LevelSettings.LevelProgressionType.Step;
        s.levelProgressionType = LevelSettings.LevelProgressionType.Step;
        s.worldLevels = [new LevelSettings.WorldLevel { subLevels = [.. types.Select(t => new LevelSettings.SubLevel(new Template("Level", _ => { }), t))] }];
        s.worldEnvironmentSprites = ["desert"];
        // The catalogue repeats: world number 2 of a one-world list is its second round.
        SaveManager.saveContainer.progression.level = (worldNumber - 1) * types.Length + current + 1;
    }

    /// <summary>Each shown slot as marker+pin: "C" current, "D" done, "-" none; then "boss", "bonus" or ""; hidden slots "x".</summary>
    static string Look(List<LevelProgressionStep> row) => string.Join(" ", row.Select(s =>
    {
        if (!s.GameObject.ActiveSelf) return "x";
        var go = s.GameObject.Transform;
        // The current marker is tested first, so a slot with both markers showing would read as
        // "C".
        var marker = go.Find("cur")!.GameObject.ActiveSelf ? "C" : go.Find("done")!.GameObject.ActiveSelf ? "D" : "-";
        var pin = go.Find("boss")!.GameObject.ActiveSelf ? "boss" : go.Find("bonus")!.GameObject.ActiveSelf ? "bonus" : "";
        return marker + pin;
    }));

    const LevelSettings.LevelType N = LevelSettings.LevelType.Normal, Bo = LevelSettings.LevelType.Boss, Bn = LevelSettings.LevelType.Bonus;

    /// <summary>
    /// The line is 70 wide per shown slot: five give 350, three give 210, one gives 70. In the
    /// first case the bonus and boss slots already done show no pin, while those still ahead do. In
    /// the second, three levels in five slots leave two hidden.
    /// </summary>
    public static TheoryData<int, int, LevelSettings.LevelType[], string, float> StepCases => new()
    {
        // slots, current index, level types of the world -> look, line width
        { 5, 2, [Bn, Bo, N, Bn, Bo], "D D C -bonus -boss", 350 },
        { 5, 0, [N, N, Bo], "C - -boss x x", 210 },
        { 3, 2, [N, N, Bo], "D D Cboss", 210 },
        { 1, 0, [N], "C", 70 },
    };

    [Theory, MemberData(nameof(StepCases))]
    public void The_step_row_shows_done_current_and_pinned_slots(int slots, int current, LevelSettings.LevelType[] types, string look, float lineWidth)
    {
        List<LevelProgressionStep> row = null!;
        // The row is assigned inside the callback because the slots can only be made once the rig
        // has its HUD, yet must exist before the screens are filled.
        using var rig = new ScreenRig(r => { row = StepRow(r, slots); World(r, 2, current, types); });
        Assert.Equal(look, Look(row));
        var steps = rig.High.progressionSteps;
        Assert.Same(row[current], steps.currentStep);
        Assert.Equal(new Vector2(lineWidth, 8), steps.lineTransform!.SizeDelta);
        Assert.Equal("World 2", steps.worldText!.Text);
        Assert.Equal("desert", steps.currentEnvironmentImage!.Sprite);
        // A list of one world repeats, so the next environment is the same one.
        Assert.Equal("desert", steps.nextEnvironmentImage!.Sprite);

        // A victory in step mode marks the current slot done before the HUD hides.
        rig.Game.EndGame(true);
        // Only the first letter is compared, so a pin on the slot does not matter.
        Assert.Equal("D", Look([row[current]])[..1]);
    }

    [Fact]
    public void A_world_longer_than_the_row_logs_the_error_and_touches_nothing()
    {
        List<LevelProgressionStep> row = null!;
        using var rig = new ScreenRig(r => { row = StepRow(r, 2); World(r, 1, 1, N, N, Bo); });
        // The message counts worlds from 0, unlike the label; three levels do not fit two slots.
        Assert.Contains("World 0 has more step levels (3) than can be displayed on UI Screen HUD HIGH (2)", rig.Host.Messages(LogLevel.Error));
        Assert.Null(rig.High.progressionSteps.currentStep);
        Assert.Equal("", rig.High.progressionSteps.worldText!.Text);
        Assert.True(rig.High.progressionSteps.progressStep!.ActiveSelf);
        rig.Manager.OnClickStartGame();
        // With no current step, the victory must skip marking a slot done and still reach the end
        // screen.
        rig.Game.EndGame(true);   // nothing to complete: the end screen still shows
        Assert.Equal("HUDLow EndScreen", rig.Visible());
    }

    static ScreenHUDHigh.ProgressionBar Bar(ScreenRig r)
    {
        var bar = r.High.progressionBar;
        var root = r.High.ParentObject.AddChild("Bar");
        bar.progressBar = root;
        bar.currentLevel = ScreenRig.Label(root, "Current");
        bar.nextLevel = ScreenRig.Label(root, "Next");
        bar.worldText = ScreenRig.Label(root, "World");
        bar.progressBarImage = root.AddChild("Fill").AddComponent<UIImage>();
        var head = root.AddChild("Head");
        head.AddComponent<RectTransform>();
        bar.playerHeadImage = head.AddComponent<UIImage>();
        bar.startTransform = root.AddChild("Start").AddComponent<RectTransform>();
        // The markers lie 300 either side of a centre at 540, so the head travels between 240 and
        // 840 on screen.
        bar.startTransform.AnchoredPosition = new(-300, 800);
        bar.endTransform = root.AddChild("End").AddComponent<RectTransform>();
        bar.endTransform.AnchoredPosition = new(300, 800);
        return bar;
    }

    /// <summary>
    /// Progress is clamped to 0..1 before it is used: 0.5 puts the head midway at 540, 1.7 counts
    /// as 1 and stops at 840, and -0.2 counts as 0 and stays at 240.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 540f)]
    [InlineData(1.7f, 1f, 840f)]
    [InlineData(-0.2f, 0f, 240f)]
    public void The_bar_fills_and_the_head_stays_between_its_markers(float p, float fill, float headX)
    {
        ScreenHUDHigh.ProgressionBar bar = null!;
        using var rig = new ScreenRig(r =>
        {
            bar = Bar(r);
            r.Levels.levelSettings.levelProgressionTypeOnStartScreen = LevelSettings.LevelProgressionType.Bar;
            SaveManager.saveContainer.progression.level = 7;
        });
        // Without worlds, the bar shows the saved level and the one after it, and hides the world
        // label.
        Assert.Equal(("7", "8"), (bar.currentLevel!.Text, bar.nextLevel!.Text));
        Assert.False(bar.worldText!.GameObject.ActiveSelf);
        rig.High.SetProgression(p);
        Assert.Equal(fill, bar.progressBarImage!.FillAmount);
        Assert.Equal(new Vector2(headX, 1760), bar.playerHeadImage!.GetComponent<RectTransform>()!.Position);
    }

    [Fact]
    public void In_a_world_catalogue_the_bar_shows_the_world_label_and_the_game_start_switches_form()
    {
        ScreenHUDHigh.ProgressionBar bar = null!;
        using var rig = new ScreenRig(r =>
        {
            bar = Bar(r);
            StepRow(r, 4);
            // World 3, slot 0 of two levels gives saved level (3 - 1) * 2 + 0 + 1 = 5.
            World(r, 3, 0, N, N);
            // Has to follow World, which sets this form to Step; gameplay keeps Step, so starting
            // the game swaps the bar for the row.
            r.Levels.levelSettings.levelProgressionTypeOnStartScreen = LevelSettings.LevelProgressionType.Bar;
        });
        Assert.True(bar.progressBar!.ActiveSelf);
        Assert.False(rig.High.progressionSteps.progressStep!.ActiveSelf);
        Assert.Equal("World 3", bar.worldText!.Text);
        Assert.False(bar.currentLevel!.GameObject.ActiveSelf);
        rig.Manager.OnClickStartGame();
        Assert.False(bar.progressBar.ActiveSelf);
        Assert.True(rig.High.progressionSteps.progressStep.ActiveSelf);
    }
}
