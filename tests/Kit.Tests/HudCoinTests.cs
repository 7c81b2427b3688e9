/*
 * Checks the HUD's coin burst, from the filled pool through scatter and flight to the return of
 * the coins, and the counter's first value. Coins runs as the rig's setup callback, so the pool is
 * already built when the rig's constructor returns.
 */
using Engine;
using Kelvra;

namespace Kit.Tests;

public class HudCoinTests
{
    /// <summary>
    /// Set by Coins inside the setup callback, so that a test can later count the pool's children.
    /// </summary>
    static GameObject coinParent = null!;

    static void Coins(ScreenRig r, int quantity)
    {
        var low = r.Low;
        var parent = low.ParentObject.AddChild("CoinBurst");
        coinParent = parent;
        low.parentCoinAnimation = parent.AddComponent<RectTransform>();
        low.piecePrefab = new Template("Coin", go => { go.AddComponent<RectTransform>().SizeDelta = new(80, 80); go.AddComponent<UIImage>().Sprite = "coin"; });
        var target = low.ParentObject.AddChild("Target").AddComponent<RectTransform>();
        target.AnchoredPosition = new(400, 800);
        low.endPositionCoins = target;
        low.coinQuantity = quantity;
    }

    [Fact]
    public void The_burst_scatters_pooled_coins_and_flies_each_to_the_counter_at_half_size()
    {
        using var rig = new ScreenRig(r => Coins(r, 30));
        var low = rig.Low;
        Assert.Equal(30, low.Coins.Count);
        Assert.All(low.Coins, c => Assert.False(c.CoinRect.GameObject.ActiveSelf));
        Assert.Equal(30, coinParent.Transform.ChildCount);

        var burst = rig.Manager.StartRoutine(low.CoinMoveAnimation());
        // No frame has run yet, so the whole pool is shown and scattered as soon as the routine
        // starts.
        Assert.All(low.Coins, c =>
        {
            Assert.True(c.CoinRect.GameObject.ActiveSelf);
            Assert.InRange(c.CoinRect.AnchoredPosition.X, -500, 499);
            Assert.InRange(c.CoinRect.AnchoredPosition.Y, -500, 499);
            Assert.InRange(c.MoveDuration, 0.3f, 1f);
            Assert.InRange(c.DisplayDuration, 0.1f, 0.5f);
        });
        // Two passes of 30 waits of 0.01 s: at 60 frames a second, one frame each.
        rig.Host.Frames(59);
        // Two passes of 30 one-frame waits make 60 frames, so the burst must still be running
        // after 59.
        Assert.False(burst.IsDone);
        rig.Host.Frame();
        Assert.True(burst.IsDone);
        rig.Host.RunSeconds(0.5);
        var last = low.Coins[^1];
        Assert.True(last.CoinRect.GameObject.ActiveSelf);
        // Together 1.1 s after the burst, which outlasts the longest move of 1 s.
        rig.Host.RunSeconds(0.6);
        // Every flight has ended: the coins are back in the pool, none was created.
        Assert.All(low.Coins, c => Assert.False(c.CoinRect.GameObject.ActiveSelf));
        // The target's anchored (400, 800) counts from the screen centre at (540, 960), which
        // gives (940, 1760).
        Assert.Equal(new Vector2(940, 1760), last.CoinRect.Position);
        Assert.Equal(0.5f, last.CoinRect.Transform.LocalScale.X, 3);
        // Still 30 children, so the burst reused pooled coins and added none.
        Assert.Equal(30, coinParent.Transform.ChildCount);
    }

    [Fact]
    public void With_no_coins_the_burst_ends_in_the_frame_it_starts()
    {
        using var rig = new ScreenRig(r => Coins(r, 0));
        Assert.True(rig.Manager.StartRoutine(rig.Low.CoinMoveAnimation()).IsDone);
    }

    [Fact]
    public void The_counter_shows_the_saved_coins_at_first()
    {
        // The balance is set during setup, before the label is first filled.
        using var rig = new ScreenRig(r => SaveManager.saveContainer.progression.coins = 1234);
        Assert.Equal("1234", rig.CoinsLabel.Text);
    }
}
