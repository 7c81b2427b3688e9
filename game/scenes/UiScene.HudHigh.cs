/*
 * Builds the objects of the upper HUD and hands references to them to the holders inside
 * ScreenHUDHigh; nothing here updates them afterwards. HudHigh is the entry: it makes the screen,
 * then lets one helper per display fill the matching holder. ProgressBar and StepRow have to run
 * before the race info is filled, since that reads the world labels they store. Children added
 * later draw over earlier ones, so the order of calls and pictures is part of the look.
 */
using Engine;
using Kelvra;

/// <summary>The upper HUD of the "UI" scene: progress bar or world steps, the on-screen stick with its hand demonstration, the twin sticks.</summary>
public static partial class UiScene
{
    static ScreenHUDHigh HudHigh(GameObject root, GameSettings game)
    {
        var hud = Screen<ScreenHUDHigh>(root, "HUDHigh", UIManager.HUDHighName, out var content);
        hud.gameSettings = game;
        var head = ProgressBar(content, hud.progressionBar);
        StepRow(content, hud.progressionSteps);

        // The level number under the progress display, and the head icon in the player's colour.
        var info = content.AddComponent(new HudRaceInfo
        {
            levelLabel = Label(content, "LevelNumber", "", 46, Paper, Top, new Vector2(0, -345), new Vector2(500, 60), outline: 5),
        });
        info.playerColored.AddRange(head);
        // Both labels were assigned by ProgressBar and StepRow above; the pattern adds a label
        // only when it is not null, so no null entry gets in from here.
        if (hud.progressionBar.worldText is { } barWorld) info.worldLabels.Add(barWorld);
        if (hud.progressionSteps.worldText is { } stepsWorld) info.worldLabels.Add(stepsWorld);
        Stick(content, hud.virtualStick);
        TwinSticks(content, hud.fpsTwinSticks);
        return hud;
    }

    /// <summary>The bar; returns the head icon's pictures that take the player's colour.</summary>
    static UIImage[] ProgressBar(GameObject content, ScreenHUDHigh.ProgressionBar bar)
    {
        // Reaches from 160 to 300 units below the top edge (230 plus or minus 70). The level
        // number in HudHigh begins at 315, so a taller box has to push that label down too.
        var box = Box(content, "ProgressBar", Top, new Vector2(0, -230), new Vector2(820, 140));
        bar.progressBar = box;
        Picture(box, "TrackBack", "bar", new Color(0.08f, 0.1f, 0.22f, 0.55f), Centre, new Vector2(0, -2), new Vector2(624, 74));
        Picture(box, "Track", "bar", new Color(1, 1, 1, 0.85f), Centre, Vector2.Zero, new Vector2(600, 50));
        var fill = Picture(box, "Fill", "bar", Yellow, Centre, Vector2.Zero, new Vector2(592, 42));
        fill.Fill = FillMethod.Horizontal;
        bar.progressBarImage = fill;

        // Radius 60 at 340 puts a badge's inner edge at 280, while the track runs to 300: the
        // badges, drawn later, hide its last 20 units at each end.
        var current = Picture(box, "CurrentBadge", "circle", Blue, Centre, new Vector2(-340, 0), new Vector2(120, 120));
        Picture(current.GameObject, "Rim", "ring", Paper, new Vector2(120, 120));
        bar.currentLevel = Label(current.GameObject, "CurrentLevel", "1", 60, Paper, Centre, Vector2.Zero, new Vector2(100, 80), outline: 4);
        var next = Picture(box, "NextBadge", "circle", Paper, Centre, new Vector2(340, 0), new Vector2(120, 120));
        Picture(next.GameObject, "Rim", "ring", Blue, new Vector2(120, 120));
        bar.nextLevel = Label(next.GameObject, "NextLevel", "2", 60, Blue, Centre, Vector2.Zero, new Vector2(100, 80));
        bar.worldText = Label(box, "WorldLabel", "", 56, Paper, Centre, new Vector2(0, 90), new Vector2(600, 70), outline: 5);

        // Zero-sized markers for the two ends of the head's path, ten units inside the badges'
        // inner edges. The head below starts at the same -270 as HeadStart, so change both
        // together.
        bar.startTransform = Box(box, "HeadStart", Centre, new Vector2(-270, 0), Vector2.Zero).GetComponent<RectTransform>();
        bar.endTransform = Box(box, "HeadEnd", Centre, new Vector2(270, 0), Vector2.Zero).GetComponent<RectTransform>();
        var headBadge = Picture(box, "Head", "circle", Paper, Centre, new Vector2(-270, 0), new Vector2(96, 96));
        var ring = Picture(headBadge.GameObject, "Ring", "ring", Pink, new Vector2(96, 96));
        var face = Picture(headBadge.GameObject, "Face", "head", Pink, new Vector2(64, 64));
        bar.playerHeadImage = headBadge;
        // The white disc is left out, so the player's colour reaches only the rim and the face.
        return [ring, face];
    }

    static void StepRow(GameObject content, ScreenHUDHigh.ProgressionSteps steps)
    {
        // Laid out at 70 units per level and shown at 1.5 times that size.
        var box = Box(content, "ProgressSteps", Top, new Vector2(0, -240), new Vector2(700, 160));
        // The scale applies to the children, so the sizes below are before scaling: a 40-unit slot
        // circle shows at 60. The box's own offset of -240 is not scaled.
        box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        steps.progressStep = box;
        var row = box.AddComponent<UIRowLayout>();
        row.spacing = ScreenHUDHigh.ProgressionSteps.LineWidthPerStep;
        row.endOffset = 1.1f;

        // The line's own picture is a dark strip that keeps the slots readable over a white board;
        // its white stroke stretches with it when the world's level count sets its width.
        var line = Picture(box, "Line", "pill", new Color(0.08f, 0.1f, 0.22f, 0.5f), Centre, Vector2.Zero, new Vector2(280, 66));
        var stroke = line.GameObject.AddChild("Stroke").AddComponent<RectTransform>();
        // Anchored to the strip's left and right edges, which Box cannot do because it pins to a
        // single point. The width is the strip's minus 40, so 280 gives 240; the height stays 10
        // because both anchors have the same y.
        stroke.AnchorMin = new Vector2(0f, 0.5f);
        stroke.AnchorMax = new Vector2(1f, 0.5f);
        stroke.SizeDelta = new Vector2(-40, 10);
        var strokeImage = stroke.GameObject.AddComponent<UIImage>();
        strokeImage.Sprite = "bar";
        strokeImage.Color = new Color(1, 1, 1, 0.8f);
        steps.lineTransform = line.GetComponent<RectTransform>();
        steps.worldText = Label(box, "WorldLabel", "", 34, Paper, Centre, new Vector2(0, 92), new Vector2(400, 46), outline: 3);
        var env = Picture(box, "CurrentWorld", null, Paper, Centre, new Vector2(-200, 0), new Vector2(64, 64));
        Picture(env.GameObject, "Rim", "ring", Paper, new Vector2(64, 64));
        steps.currentEnvironmentImage = env;
        var nextEnv = Picture(box, "NextWorld", null, Paper, Centre, new Vector2(200, 0), new Vector2(64, 64));
        Picture(nextEnv.GameObject, "Rim", "ring", Paper, new Vector2(64, 64));
        Picture(nextEnv.GameObject, "Lock", "lock", new Color(1, 1, 1, 0.9f), Centre, new Vector2(20, -20), new Vector2(28, 28));
        steps.nextEnvironmentImage = nextEnv;
        row.leading = env.GetComponent<RectTransform>();
        row.trailing = nextEnv.GetComponent<RectTransform>();
        // The strip and the world name share the box with the slots but are not items of the row.
        // Another decorative child put directly in this box needs listing here as well.
        row.ignored = [line.Transform, steps.worldText.Transform];

        for (var i = 0; i < StepSlots; i++)
        {
            var slotGo = Box(box, $"Step{i + 1}", Centre, Vector2.Zero, new Vector2(56, 56));
            var slot = slotGo.AddComponent<LevelProgressionStep>();
            // The slot's pictures all hang under this one child, so they can be scaled or moved
            // together without disturbing the slot's place in the row.
            var visual = Fill(slotGo, "Visual");
            slot.parent = visual.Transform;
            slot.levelStepImage = Picture(visual, "Base", "circle", Paper, new Vector2(40, 40));
            // The marks lie concentric on the 40-unit base and are wider than it (56 for current,
            // 46 for done), so either one covers the base completely when shown.
            var currentMark = Picture(visual, "Current", "circle", Blue, new Vector2(56, 56));
            Picture(currentMark.GameObject, "Rim", "ring", Yellow, new Vector2(56, 56));
            Picture(currentMark.GameObject, "Dot", "circle", Paper, new Vector2(18, 18));
            slot.levelStepCurrentLvlImage = currentMark;
            var doneMark = Picture(visual, "Done", "circle", Green, new Vector2(46, 46));
            Picture(doneMark.GameObject, "Check", "check", Paper, new Vector2(30, 30));
            slot.levelStepCompleteLvlImage = doneMark;
            var boss = Picture(visual, "BossPin", "pin", Red, Centre, new Vector2(0, 46), new Vector2(40, 48));
            Picture(boss.GameObject, "Crown", "crown", Paper, Centre, new Vector2(0, 6), new Vector2(22, 22));
            slot.bossPinObject = boss.GameObject;
            // Same place and size as the boss pin, and added later, so it would cover that one if
            // both were shown. At 46 up and 48 high, a pin starts at 22, just above the base
            // circle's edge at 20.
            var bonus = Picture(visual, "BonusPin", "pin", Yellow, Centre, new Vector2(0, 46), new Vector2(40, 48));
            Picture(bonus.GameObject, "Star", "star", Paper, Centre, new Vector2(0, 6), new Vector2(22, 22));
            slot.bonusPinObject = bonus.GameObject;
            steps.stepLevelList.Add(slot);
        }
    }

    static void Stick(GameObject content, ScreenHUDHigh.VirtualStick stick)
    {
        var container = Fill(content, "VirtualStick");
        stick.virtualStick = container;
        stick.canvasGroup = container.AddComponent<CanvasGroup>();
        // The base is anchored at the bottom-left corner so that its anchored position is measured from there.
        var baseGo = Box(container, "StickBase", BottomLeft, new Vector2(540, 528), new Vector2(300, 300));
        Picture(baseGo, "Disc", "circle", new Color(0.1f, 0.15f, 0.3f, 0.35f), new Vector2(300, 300));
        Picture(baseGo, "Rim", "ring", Paper, new Vector2(300, 300));
        stick.virtualStickTransform = baseGo.GetComponent<RectTransform>();
        var knob = Picture(baseGo, "Knob", "circle", Paper, Centre, Vector2.Zero, new Vector2(130, 130));
        Picture(knob.GameObject, "Dot", "circle", Blue, new Vector2(64, 64));
        stick.stickTransform = knob.GetComponent<RectTransform>();
        var hand = Picture(baseGo, "Hand", "hand", Paper, Centre, new Vector2(40, -70), new Vector2(170, 170));
        hand.GameObject.SetActive(false);
        stick.handTuto = hand.GameObject;
        // Sits on the container, which is active, and not on the hand, which starts hidden. It is
        // given the same knob as the real stick, so stickTransform must be set before this point.
        var demo = container.AddComponent<UIHandDemo>();
        demo.hand = hand.GetComponent<RectTransform>();
        demo.knob = stick.stickTransform;
        demo.Enabled = false;
        stick.animator = demo;
    }

    static void TwinSticks(GameObject content, ScreenHUDHigh.FpsTwinSticks twins)
    {
        var container = Fill(content, "TwinSticks");
        twins.fpsTwinSticksParent = container;
        // The offsets mirror each other: each centre is 230 in from its own side, and a radius of
        // 150 leaves 80 units to the edge.
        twins.joystickL = Joystick(container, "JoystickLeft", BottomLeft, new Vector2(230, 330));
        twins.joystickR = Joystick(container, "JoystickRight", BottomRight, new Vector2(-230, 330));
        container.SetActive(false);
    }

    static Joystick Joystick(GameObject parent, string name, Vector2 anchor, Vector2 pos)
    {
        var go = Box(parent, name, anchor, pos, new Vector2(300, 300));
        var disc = go.AddComponent<UIImage>();
        disc.Sprite = "ring";
        disc.Color = new Color(1, 1, 1, 0.8f);
        var stick = go.AddComponent<Engine.Joystick>();
        // A child of the ring, starting at its centre; with radii of 60 and 150 it can move 90
        // units before crossing the rim.
        var knob = Picture(go, "Knob", "circle", new Color(1, 1, 1, 0.9f), new Vector2(120, 120));
        stick.Handle = knob.GetComponent<RectTransform>();
        return stick;
    }
}
