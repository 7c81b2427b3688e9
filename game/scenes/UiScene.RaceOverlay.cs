using Engine;

/// <summary>
/// The race overlay of the "UI" scene, under every screen: the gate counts of the current board,
/// the arrow to the player's gate, the "+N" of captures, "Knocked out!" over stunned rivals, the
/// red flash and "Trail cut!" toast, the banner of a rival's finish and the first-level hints.
/// </summary>
public static partial class UiScene
{
    /// <summary>Sort order of the overlay's canvas: under the screens and HUDs.</summary>
    public const int RaceOverlayOrder = -10;

    const int EndRaceText = 107;

    static void RaceOverlay()
    {
        var canvasGo = new GameObject("RaceOverlay");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortOrder = RaceOverlayOrder;
        // In a duel's split picture, the player's view.
        canvasGo.AddComponent(new ViewOnly { View = 1 });

        var flash = Fill(canvasGo, "TrailCutFlash").AddComponent<UIImage>();
        flash.Color = Red.WithAlpha(0f);

        // The hint ribbon and a rival's finish under the top HUD, drawn under the gate counts.
        var notes = Fill(canvasGo, "Announcements");

        // Labels that stand over things of the world, placed in canvas units from the bottom-left corner.
        var world = Fill(canvasGo, "WorldLabels");

        var counters = canvasGo.AddComponent(new GateCounters { canvas = canvas });
        for (var i = 0; i < GateTemplates.MaxGates; i++)
        {
            var label = Label(world, $"GateCount{i}", "", GateCounters.FontSize, Paper, BottomLeft, Vector2.Zero, new Vector2(240, 110), outline: 10);
            label.GameObject.SetActive(false);
            counters.labels.Add(label);
        }

        var toasts = new RaceToasts { canvas = canvas, flash = flash };
        for (var i = 0; i < 4; i++)
        {
            var label = Label(world, $"KnockedOut{i}", "", 54, Paper, BottomLeft, Vector2.Zero, new Vector2(520, 80), outline: 7);
            label.GameObject.SetActive(false);
            toasts.knockedOut.Add(label);
        }

        var numbers = Fill(world, "CaptureNumbers");
        canvasGo.AddComponent(new CaptureNumbers { canvas = canvas, layer = numbers.GetComponent<RectTransform>(), outline = Ink });

        var shadow = Picture(world, "GateArrowShadow", "arrow", Ink.WithAlpha(0.8f), BottomLeft, Vector2.Zero, new Vector2(190, 190));
        var arrow = Picture(world, "GateArrow", "arrow", Yellow, BottomLeft, Vector2.Zero, new Vector2(160, 160));
        shadow.GameObject.SetActive(false);
        arrow.GameObject.SetActive(false);
        canvasGo.AddComponent(new GateArrow { canvas = canvas, arrow = arrow, shadow = shadow });

        var ribbon = Picture(notes, "HintRibbon", "pill", Shade.WithAlpha(0.7f), Top, new Vector2(0, -548), new Vector2(980, 110));
        var hint = Label(ribbon.GameObject, "HintText", "", 54, Paper, Centre, Vector2.Zero, new Vector2(920, 90), outline: 5);
        ribbon.GameObject.SetActive(false);
        canvasGo.AddComponent(new HintBanner { ribbon = ribbon.GameObject, label = hint });

        var banner = Picture(notes, "FinishBanner", "pill", Blue, Top, new Vector2(0, -680), new Vector2(900, 120));
        toasts.banner = banner;
        toasts.bannerText = Label(banner.GameObject, "FinishText", "", 62, Paper, Centre, Vector2.Zero, new Vector2(840, 96), outline: 6);
        banner.GameObject.SetActive(false);

        // The trail-cut toast over everything of the overlay.
        toasts.toast = Label(canvasGo, "TrailCutToast", "", 130, Red, Top, new Vector2(0, -860), new Vector2(1000, 170), outline: 12);
        toasts.toast.OutlineColor = Paper;
        toasts.toast.GameObject.SetActive(false);
        canvasGo.AddComponent(toasts);

        // Once every rival is through: end the race at once (the button, or Enter).
        var offer = new EndRaceOffer();
        var endNow = RaisedButton(canvasGo, "EndRaceButton", Blue, Bottom, new Vector2(0, 130), new Vector2(560, 130), offer.EndNow);
        Localized(endNow.GameObject, "Caption", EndRaceText, 56, Paper, Centre, Vector2.Zero, new Vector2(520, 100), outline: 5);
        offer.button = endNow.GameObject;
        endNow.GameObject.SetActive(false);
        canvasGo.AddComponent(offer);

        // Last: moves the pieces that follow the world off the announcements and off each other.
        var spacing = new OverlaySpacing { canvas = canvas, arrow = arrow, arrowShadow = shadow };
        spacing.fixedPieces.AddRange([ribbon.GameObject, banner.GameObject, toasts.toast.GameObject, endNow.GameObject]);
        spacing.movableLabels.AddRange(counters.labels);
        spacing.yieldingLabels.AddRange(toasts.knockedOut);
        canvasGo.AddComponent(spacing);
    }
}
