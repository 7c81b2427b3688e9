/*
 * Plays a game to its end on a ScreenRig and checks the end screen's reward: how it is drawn, and
 * how CollectCoinsCoutdownEnd moves it into the saved coins while the labels count. The counting
 * tests set the private collectedCoins by reflection, and must do so after EndGame, which draws a
 * reward of its own.
 */
using Kelvra;

namespace Kit.Tests;

public class ScreenEndTests
{
    [Theory]
    [InlineData(true, "LEVEL COMPLETE", "CONTINUE")]
    [InlineData(false, "LEVEL FAILED", "TRY AGAIN")]
    public void A_game_end_draws_a_reward_from_30_to_98_whatever_the_outcome(bool success, string title, string button)
    {
        var seen = new HashSet<long>();
        // Each seed gets a new rig and one draw. The range check includes both ends, and more than
        // 10 different values among 40 draws rule out a constant.
        for (var seed = 0; seed < 40; seed++)
        {
            using var rig = new ScreenRig(seed: seed);
            rig.Manager.OnClickStartGame();
            rig.Game.EndGame(success);
            Assert.InRange(rig.End.CollectedCoins, 30, 98);
            Assert.Equal(rig.End.CollectedCoins.ToString(), rig.Reward.Text);
            Assert.Equal((title, button), (rig.EndTitle.Text, rig.EndButton.Text));
            seen.Add(rig.End.CollectedCoins);
        }
        Assert.True(seen.Count > 10, "the reward is drawn, not fixed");
    }

    [Theory]
    [InlineData(40L, 60)]     // time enough: counted one by one to zero
    [InlineData(98L, 10)]     // the second runs out first: the end still shows the saved total
    public void Counting_adds_the_reward_at_once_and_ends_on_0_and_the_saved_total(long reward, int framesPerTick)
    {
        using var rig = new ScreenRig(r => SaveManager.saveContainer.progression.coins = 500);
        rig.Manager.OnClickStartGame();
        rig.Game.EndGame(true);
        typeof(ScreenEnd).GetField("collectedCoins", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(rig.End, reward);
        // Starting the routine already does the first step: with a reward of 40 the record holds
        // 540 at once, while the labels read 39 and 501.
        rig.Manager.StartRoutine(rig.End.CollectCoinsCoutdownEnd());
        Assert.Equal(500 + reward, SaveManager.saveContainer.progression.coins);
        Assert.Equal((reward - 1).ToString(), rig.Reward.Text);
        Assert.Equal("501", rig.CoinsLabel.Text);
        rig.Host.Frames(framesPerTick);
        rig.Host.RunSeconds(1.1);
        Assert.Equal("0", rig.Reward.Text);
        Assert.Equal((500 + reward).ToString(), rig.CoinsLabel.Text);
        Assert.Equal(0, rig.End.CollectedCoins);
    }

    /// <summary>
    /// In the second row the plain sum would pass long.MaxValue by 50 and wrap to a negative
    /// number.
    /// </summary>
    [Theory]
    [InlineData(500L, 60L, 560L)]
    [InlineData(long.MaxValue - 10, 60L, long.MaxValue)]   // a hand-edited save near the top
    [InlineData(long.MaxValue, 30L, long.MaxValue)]
    public void The_collected_reward_saturates_at_the_largest_balance_instead_of_wrapping_to_a_debt(long balance, long reward, long expected)
    {
        using var rig = new ScreenRig(r => SaveManager.saveContainer.progression.coins = balance);
        rig.Manager.OnClickStartGame();
        rig.Game.EndGame(true);
        typeof(ScreenEnd).GetField("collectedCoins", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(rig.End, reward);
        rig.Manager.StartRoutine(rig.End.CollectCoinsCoutdownEnd());
        Assert.Equal(expected, SaveManager.saveContainer.progression.coins);
        // The label is checked before every frame, since a wrapped total could show during the
        // count and be gone by its end.
        for (var frame = 0; frame < 70; frame++)
        {
            Assert.False(rig.CoinsLabel.Text.StartsWith('-'), $"the counted total shows {rig.CoinsLabel.Text}");
            rig.Host.Frame();
        }
        Assert.Equal(expected.ToString(), rig.CoinsLabel.Text);
    }
}
