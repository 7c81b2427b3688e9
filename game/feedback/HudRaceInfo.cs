using Engine;
using Kelvra;

/// <summary>
/// Small additions to the top HUD: the level number next to the progress display, and the
/// player's colour on the bar's head icon. Both follow what they show (the saved level, the
/// player's racer) and rebuild their text only when it changes, so a change made in the debug
/// console shows at once.
/// </summary>
public sealed class HudRaceInfo : Behaviour
{
    public UIText? levelLabel;
    public readonly List<UIImage> playerColored = [];

    int shownLevel = -1;
    Color shownColor;

    protected override void LateUpdate()
    {
        var level = Duel.IsOn ? DuelChoice.DuelLevel : SaveManager.saveContainer?.progression.level ?? 0;
        if (level != shownLevel && levelLabel is not null)
        {
            shownLevel = level;
            levelLabel.Text = level > 0 ? RaceTexts.Level(level) : "";
        }
        if (FizzoPlayer.Instance is { } player && Alive(player) && player.BubbleColor != shownColor)
        {
            shownColor = player.BubbleColor;
            foreach (var image in playerColored) image.Color = shownColor.WithAlpha(image.Color.A);
        }
    }
}
