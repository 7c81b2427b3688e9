using Engine;
using Kelvra;

/// <summary>
/// The couch duel's own HUD: in the second view the second player's progress bar (filled and
/// coloured as the player's is in the first view), each view's player name, and over both views
/// the offer to end the race once one of the two is through. Hidden outside a duel's race and
/// start screen.
/// </summary>
public sealed class DuelHud : Behaviour
{
    public const float HeadReach = 270f;

    public GameObject? hud;
    public UIImage? fill;
    public RectTransform? head;
    public List<UIImage> playerColored = [];
    public UIText? firstName, secondName;
    public GameObject? endEarly;
    public UIText? endEarlyText;

    /// <summary>The second view's world and level labels, and the first view's they copy.</summary>
    public UIText? worldText, levelText, firstLevelText;

    /// <summary>The first view's world labels (the bar's in a race, the world steps' on the start screen).</summary>
    public UIText?[] firstWorldTexts = [];

    Color shownColor;
    int offered = -1;

    /// <summary>Once one of the two is through, Enter (or Space, a gamepad's A) ends the race for the other.</summary>
    protected override void Update()
    {
        if (FizzoLevel.Instance is { CanEndDuelEarly: true } level && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))
            level.EndDuelEarly();
    }

    protected override void LateUpdate()
    {
        var level = FizzoLevel.Instance;
        var second = FizzoLevel.SecondPlayer;
        var onHud = UIManager.Instance is { } ui && Alive(ui) && ui.hudHighScreen is { } high && Alive(high) && high.ParentObject is { ActiveSelf: true };
        var show = level is not null && Alive(level) && second is not null && onHud;
        SetActive(hud, show);
        SetActive(levelText?.GameObject, show);
        if (show)
        {
            UIText? world = null;
            foreach (var label in firstWorldTexts)
                if (label is not null && label.GameObject.ActiveInHierarchy) { world = label; break; }
            Copy(world, worldText);
            Copy(firstLevelText, levelText);
        }
        SetActive(firstName?.GameObject, show);
        SetActive(secondName?.GameObject, show);
        var through = show && level!.CanEndDuelEarly ? (level.PlaceOf(FizzoPlayer.Instance) > 0 ? 1 : 2) : 0;
        SetActive(endEarly, through > 0);
        if (through > 0 && through != offered && endEarlyText is not null) endEarlyText.Text = RaceTexts.DuelEndEarly(through);
        offered = through;
        if (!show) return;
        var p = level!.HasProgress ? level.SecondProgress : 0f;
        if (fill is not null) fill.FillAmount = Mathf.Clamp01(p);
        if (head is not null) head.AnchoredPosition = new Vector2(-HeadReach + 2 * HeadReach * Mathf.Clamp01(p), 0f);
        if (second!.BubbleColor != shownColor)
        {
            shownColor = second.BubbleColor;
            foreach (var image in playerColored) image.Color = shownColor.WithAlpha(image.Color.A);
            if (secondName is not null) secondName.Color = shownColor;
            if (firstName is not null && FizzoPlayer.Instance is { } player) firstName.Color = player.BubbleColor;
        }
    }

    /// <summary>Shows what the first view's label shows (its text only when it changed).</summary>
    static void Copy(UIText? from, UIText? to)
    {
        if (to is null) return;
        var shown = from is not null && from.GameObject.ActiveInHierarchy;
        SetActive(to.GameObject, shown);
        if (shown && !ReferenceEquals(to.Text, from!.Text)) to.Text = from.Text;
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }
}
