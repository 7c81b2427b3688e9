using Engine;
using Kelvra;

/// <summary>
/// Small additions to the top HUD: the level number next to the progress display, and the
/// player's colour on the bar's head icon. Both follow what they show (the saved level, the
/// player's racer) and rebuild their text only when it changes, so a change made in the debug
/// console shows at once. While one of the player's own levels is played, its name stands in
/// place of the level number and "Your levels" in place of the world: the campaign's numbers
/// are not that level's.
/// </summary>
public sealed class HudRaceInfo : Behaviour
{
    public UIText? levelLabel;
    public readonly List<UIImage> playerColored = [];

    /// <summary>The "Your levels" pop-up, which knows whether a player's level is on the course.</summary>
    public YourLevelsScreen? yourLevels;

    /// <summary>The world labels of the progress bar and of the world steps.</summary>
    public readonly List<UIText> worldLabels = [];

    int shownLevel = -1;
    string? shownName;
    Color shownColor;

    protected override void LateUpdate()
    {
        var own = yourLevels is not null && Alive(yourLevels) ? yourLevels.PlayingName : null;
        var level = Duel.IsOn ? DuelChoice.DuelLevel : SaveManager.saveContainer?.progression.level ?? 0;
        if ((level != shownLevel || !ReferenceEquals(own, shownName)) && levelLabel is not null)
        {
            shownLevel = level;
            shownName = own;
            levelLabel.Text = own ?? (level > 0 ? RaceTexts.Level(level) : "");
        }
        // The kit writes the world's number whenever it lays its progress out (the start screen, GO).
        if (own is not null)
            foreach (var label in worldLabels)
                if (label.Text != YourLevelsScreen.Title) label.Text = YourLevelsScreen.Title;
        if (FizzoPlayer.Instance is { } player && Alive(player) && player.BubbleColor != shownColor)
        {
            shownColor = player.BubbleColor;
            foreach (var image in playerColored) image.Color = shownColor.WithAlpha(image.Color.A);
        }
    }
}
