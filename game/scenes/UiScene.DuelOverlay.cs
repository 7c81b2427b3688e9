using Engine;
using Kelvra;

/// <summary>
/// The second view of a couch duel: the second player's progress bar with its name, its gate
/// counts, the arrow to its gate, the "+N" of captures and the race's announcements as it sees them
/// (its own trail cut, rivals knocked out and finishing); the player's view keeps the upper HUD and the race overlay;
/// and, over both views, the names of the two people and the offer to end the race early once one
/// of them is through.
/// </summary>
public static partial class UiScene
{
    static void DuelOverlay(ScreenHUDHigh high)
    {
        // The player's HUD and overlay belong to the first view.
        high.GameObject.AddComponent(new ViewOnly { View = 1 });

        var canvasGo = new GameObject("DuelOverlay");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortOrder = RaceOverlayOrder;
        canvasGo.AddComponent(new ViewOnly { View = 2 });
        // As in the player's overlay: the flash under everything, announcements, then labels over the world.
        var flash = Fill(canvasGo, "TrailCutFlash").AddComponent<UIImage>();
        flash.Color = Red.WithAlpha(0f);
        var notes = Fill(canvasGo, "Announcements");
        var world = Fill(canvasGo, "WorldLabels");
        var toasts = new RaceToasts { canvas = canvas, flash = flash, secondPlayer = true };
        for (var i = 0; i < 4; i++)
        {
            var label = Label(world, $"KnockedOut{i}", "", 54, Paper, BottomLeft, Vector2.Zero, new Vector2(520, 80), outline: 7);
            label.GameObject.SetActive(false);
            toasts.knockedOut.Add(label);
        }
        var banner = Picture(notes, "FinishBanner", "pill", Blue, Top, new Vector2(0, -680), new Vector2(900, 120));
        toasts.banner = banner;
        toasts.bannerText = Label(banner.GameObject, "FinishText", "", 62, Paper, Centre, Vector2.Zero, new Vector2(840, 96), outline: 6);
        banner.GameObject.SetActive(false);

        var numbers = Fill(world, "CaptureNumbers");
        canvasGo.AddComponent(new CaptureNumbers { canvas = canvas, layer = numbers.GetComponent<RectTransform>(), outline = Ink, secondPlayer = true });

        var counters = canvasGo.AddComponent(new GateCounters { canvas = canvas, secondPlayer = true });
        for (var i = 0; i < GateTemplates.MaxGates; i++)
        {
            var label = Label(world, $"GateCount{i}", "", GateCounters.FontSize, Paper, BottomLeft, Vector2.Zero, new Vector2(240, 110), outline: 10);
            label.GameObject.SetActive(false);
            counters.labels.Add(label);
        }
        var shadow = Picture(world, "GateArrowShadow", "arrow", Ink.WithAlpha(0.8f), BottomLeft, Vector2.Zero, new Vector2(190, 190));
        var arrow = Picture(world, "GateArrow", "arrow", Yellow, BottomLeft, Vector2.Zero, new Vector2(160, 160));
        shadow.GameObject.SetActive(false);
        arrow.GameObject.SetActive(false);
        canvasGo.AddComponent(new GateArrow { canvas = canvas, arrow = arrow, shadow = shadow, secondPlayer = true });

        toasts.toast = Label(canvasGo, "TrailCutToast", "", 130, Red, Top, new Vector2(0, -860), new Vector2(1000, 170), outline: 12);
        toasts.toast.OutlineColor = Paper;
        toasts.toast.GameObject.SetActive(false);
        canvasGo.AddComponent(toasts);

        // The second player's progress, where the player's bar stands in the first view.
        var hud = Box(canvasGo, "SecondPlayerHud", Top, new Vector2(0, -230), new Vector2(820, 140));
        Picture(hud, "TrackBack", "bar", new Color(0.08f, 0.1f, 0.22f, 0.55f), Centre, new Vector2(0, -2), new Vector2(624, 74));
        Picture(hud, "Track", "bar", new Color(1, 1, 1, 0.85f), Centre, Vector2.Zero, new Vector2(600, 50));
        var fill = Picture(hud, "Fill", "bar", Yellow, Centre, Vector2.Zero, new Vector2(592, 42));
        fill.Fill = FillMethod.Horizontal;
        // The bar's ends, the world and the level as the first view shows them.
        var current = Picture(hud, "CurrentBadge", "circle", Blue, Centre, new Vector2(-340, 0), new Vector2(120, 120));
        Picture(current.GameObject, "Rim", "ring", Paper, new Vector2(120, 120));
        var next = Picture(hud, "NextBadge", "circle", Paper, Centre, new Vector2(340, 0), new Vector2(120, 120));
        Picture(next.GameObject, "Rim", "ring", Blue, new Vector2(120, 120));
        var worldText = Label(hud, "WorldLabel", "", 56, Paper, Centre, new Vector2(0, 90), new Vector2(600, 70), outline: 5);
        var levelText = Label(canvasGo, "LevelNumber", "", 46, Paper, Top, new Vector2(0, -345), new Vector2(500, 60), outline: 5);
        var head = Picture(hud, "Head", "circle", Paper, Centre, new Vector2(-270, 0), new Vector2(96, 96));
        var ring = Picture(head.GameObject, "Ring", "ring", Pink, new Vector2(96, 96));
        var face = Picture(head.GameObject, "Face", "head", Pink, new Vector2(64, 64));

        // Over both views: whose view it is, and the early end.
        var names = new GameObject("DuelNames");
        var namesCanvas = names.AddComponent<Canvas>();
        namesCanvas.SortOrder = RaceOverlayOrder + 1;
        var firstName = Label(names, "FirstName", RaceTexts.PlayerName(1), 50, Paper, Bottom, new Vector2(0, 110), new Vector2(600, 64), outline: 6);
        firstName.GameObject.AddComponent(new ViewOnly { View = 1 });
        var secondName = Label(names, "SecondName", RaceTexts.PlayerName(2), 50, Paper, Bottom, new Vector2(0, 110), new Vector2(600, 64), outline: 6);
        secondName.GameObject.AddComponent(new ViewOnly { View = 2 });
        var offer = Picture(names, "EndEarly", "pill", Shade.WithAlpha(0.75f), Bottom, new Vector2(0, 330), new Vector2(980, 130));
        var offerText = Label(offer.GameObject, "EndEarlyText", "", 50, Paper, Centre, Vector2.Zero, new Vector2(940, 110), outline: 5);
        canvasGo.AddComponent(new DuelHud
        {
            hud = hud,
            fill = fill,
            head = head.GetComponent<RectTransform>(),
            playerColored = [ring, face, fill],
            firstName = firstName,
            secondName = secondName,
            endEarly = offer.GameObject,
            endEarlyText = offerText,
            worldText = worldText,
            levelText = levelText,
            firstWorldTexts = [high.progressionBar.worldText, high.progressionSteps.worldText],
            firstLevelText = high.GameObject.GetComponentInChildren<HudRaceInfo>(includeInactive: true)?.levelLabel,
        });
    }
}
