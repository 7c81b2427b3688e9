using Engine;
using Kelvra;

namespace Game.Tests;

/// <summary>Once every rival is through, the player may end the race at once, to the end screen it would have reached.</summary>
public class EndRaceEarlyTests
{
    [Theory]
    [InlineData("the Enter key")]
    [InlineData("the button")]
    public void Once_every_rival_is_through_the_race_ends_at_once_to_the_usual_end_screen(string how)
    {
        using var g = new HeadlessGame(new GameOptions { Level = 1 }, seed: 3, keyboard: new KeyboardFinger());
        var run = StartScreenRun.Reach(g);
        bool? ended = null;
        GameManager.OnGameEnd += s => ended = s;
        g.Frames(30);
        g.Host.Input.Tap(Key.Space);
        Assert.True(g.RunUntil(() => run.Started, 60 * 6), "the race did not start");
        var offer = g.World.FindObjectOfType<EndRaceOffer>()!;
        var level = FizzoLevel.Instance!;

        // The player stands still: until the rival is through nothing is offered, and Enter does nothing.
        g.Frames(60);
        g.Host.Input.Tap(Key.Enter);
        g.Frames(2);
        Assert.False(offer.Showing || ended is not null);
        Assert.True(g.RunUntil(() => level.characterRanks.Count == 1, 60 * 120), "the rival never finished");
        g.Frames(2);
        Assert.True(offer.Showing, "the offer to end the race did not appear once the rival was through");
        Assert.True(level.CanEndRaceEarly);

        if (how == "the Enter key") g.Host.Input.Tap(Key.Enter);
        else
        {
            var canvas = UILayout.CanvasOf(offer.button!)!;
            g.Finger.Tap(canvas.CanvasToScreen(UILayout.WorldRect(offer.button!).Center));
        }
        Assert.True(g.RunUntil(() => ended is not null, 10), $"{how} did not end the race");
        Assert.False(ended);
        Assert.Equal(2, level.PlaceOf(FizzoPlayer.Instance));
        g.Frames(30);
        Assert.False(offer.Showing);
        var end = UiScene.Last!.Manager.endScreen!;
        Assert.True(end.ParentObject.ActiveInHierarchy, "the end screen did not show");
        // The press that ended the race is not also the end screen's collect.
        Assert.True(end.collectBtn!.GameObject.ActiveSelf, "the end screen's reward was collected by the same press");
        Assert.Equal(LanguageManager.GetText(ScreenEnd.DefeatTitleText), end.titleText!.Text);
        // The reward says where it comes from.
        var caption = end.ParentObject.GetComponentsInChildren<UIText>().Single(t => t.GameObject.Name == "RewardCaption");
        Assert.Contains("30", caption.Text);
        Assert.Contains("98", caption.Text);
        Assert.InRange(long.Parse(end.collectedCoinsText!.Text, System.Globalization.CultureInfo.InvariantCulture), ScreenEnd.MinReward, ScreenEnd.MaxRewardExclusive - 1);
    }
}
