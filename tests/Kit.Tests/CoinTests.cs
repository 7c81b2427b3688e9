/*
 * Follows coins from the burst that throws them, through the routine that collects them, to the
 * balance, the HUD text, the haptic pulses and the save file. The constructor boots a save holding
 * 100 coins and wires camera, HUD and CoinManager; the tests then throw coins and run
 * Collect3DCoins on Runner. Two totals matter: the saved balance is credited when collection
 * starts, while the shown total catches up coin by coin. Coins lie in the static
 * CoinManager.listCoins until they are collected or reset.
 */
using Engine;
using Kelvra;

namespace Kit.Tests;

public class CoinTests : IDisposable
{
    readonly SessionTestWorld w = new();
    readonly RecordingHaptics device = new();
    readonly UIText total;
    readonly CoinManager manager;
    readonly Runner runner;

    /// <summary>Any component can run the collection routine; this one stands for the caller.</summary>
    public sealed class Runner : Behaviour { }

    static readonly Template CoinTemplate = new("Coin", go =>
    {
        go.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.1f, 0.5f) });
        go.AddComponent(new Rigidbody { Mass = 1f });
        go.AddComponent<Coin>();
    });

    /// <summary>
    /// The order matters: BootSave comes before the balance is set, the recording device is
    /// registered before the manager exists, and UIManager is attached before its Instance is used.
    /// The closing frame lets the new components run once before a test acts.
    /// </summary>
    public CoinTests()
    {
        w.BootSave();
        SaveManager.saveContainer.progression.coins = 100;
        w.Host.World.Services.Set<IHaptics>(device);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.AddComponent<Camera>();
        new GameObject("UI").AddComponent<UIManager>();
        var hud = new GameObject("HUDLow").AddComponent<ScreenHUDLow>();
        total = hud.GameObject.AddChild("Total").AddComponent<UIText>();
        hud.totalCoinsText = total;
        UIManager.Instance!.hudLowScreen = hud;
        manager = new GameObject("Coins").AddComponent(new CoinManager { PrefabCoin = CoinTemplate });
        runner = new GameObject("Caller").AddComponent<Runner>();
        w.Host.Frame();
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_burst_throws_each_coin_up_with_a_spin_and_zero_throws_nothing()
    {
        manager.CreateNewCoins(0);
        Assert.Empty(CoinManager.listCoins);
        Assert.Equal(0, manager.Transform.ChildCount);

        manager.CreateNewCoins(5);
        Assert.Equal(5, CoinManager.listCoins.Count);
        Assert.Equal(5, manager.Transform.ChildCount);
        Assert.All(CoinManager.listCoins, c =>
        {
            var rb = c.GetComponent<Rigidbody>()!;
            // Read before any frame, so these are the launch speeds, untouched by gravity. The
            // sideways speed may have either sign, hence the absolute value below.
            Assert.InRange(rb.Velocity.Y, 5f, 8f);
            Assert.InRange(MathF.Abs(rb.Velocity.X), 0f, 1f);
            Assert.True(rb.AngularVelocity.LengthSquared() > 0f);
        });
    }

    [Fact]
    public void Collecting_five_coins_credits_them_at_once_then_counts_each_arrival_on_the_hud_with_a_light_pulse()
    {
        manager.CreateNewCoins(5);
        w.Host.RunSeconds(0.5);
        // Kept here because collecting empties listCoins, and the end positions are still needed
        // once the coins are gone.
        var thrown = CoinManager.listCoins.Select(c => c.Transform).ToList();
        var corner = Camera.Main!.ViewportToWorldPoint(new Vector3(0.95f, 0.95f, 1f));   // top-right, one unit ahead
        var collect = runner.StartRoutine(manager.Collect3DCoins());
        // StartRoutine runs the routine up to its first wait, so the credit is in place without a
        // frame. Ending the level during the flight would therefore lose no coins.
        Assert.Equal(105, SaveManager.saveContainer.progression.coins);   // before any coin has moved
        Assert.Empty(CoinManager.listCoins);
        // The displayed total still holds the old balance, 100 against the 105 just credited.
        Assert.Equal(100f, CoinManager.totalCoinsNumber);

        var arrivals = new List<float>();
        var start = Time.GameTime;
        // The limit of 3 s ends the loop if the routine never finishes; the count and time checks
        // then fail instead of the test hanging.
        while (!collect.IsDone && Time.GameTime - start < 3f)
        {
            var before = device.Played.Count;
            w.Host.Frame();
            // One pulse stands for one arrival. Coins arriving in the same frame each get an entry
            // with the same time.
            for (var i = before; i < device.Played.Count; i++) arrivals.Add(Time.GameTime - start);
            // the HUD shows the old balance plus one per coin arrived so far
            Assert.Equal((100 + device.Played.Count).ToString(), total.Text);
        }
        Assert.Equal(5, arrivals.Count);
        // The slack of two frames covers times that can only be seen at frame ends.
        Assert.All(arrivals, at => Assert.InRange(at, 0.75f, 1.25f + 2f / 60f));
        Assert.Equal(Enumerable.Repeat(HapticPattern.LightImpact, 5), device.Played);
        Assert.InRange(Time.GameTime - start, 1.25f, 1.25f + 2f / 60f);   // the routine waits its 1.25 s
        w.Host.Frame();
        Assert.Equal(0, manager.Transform.ChildCount);                      // every coin is gone
        Assert.All(thrown, t => Assert.True(Vector3.Distance(corner, t.Position) < 1e-4f));   // ... and went out at the corner
    }

    [Theory]
    [InlineData(100L, 105L)]
    [InlineData(long.MaxValue - 2, long.MaxValue)]   // a hand-edited save near the top
    [InlineData(long.MaxValue, long.MaxValue)]
    public void Collected_coins_saturate_at_the_largest_balance_instead_of_wrapping_to_a_debt(long balance, long expected)
    {
        // Five coins on long.MaxValue - 2 would overflow by three and turn negative in plain
        // addition; the credit has to stop at the maximum.
        SaveManager.saveContainer.progression.coins = balance;
        manager.CreateNewCoins(5);
        runner.StartRoutine(manager.Collect3DCoins());
        Assert.Equal(expected, SaveManager.saveContainer.progression.coins);
    }

    [Fact]
    public void Collecting_with_no_coins_ends_at_once_and_saves_nothing()
    {
        var collect = runner.StartRoutine(manager.Collect3DCoins());
        Assert.True(collect.IsDone);
        Assert.Equal(100, SaveManager.saveContainer.progression.coins);
        // Checks the file as well as the balance: an empty collection must not even trigger a save
        // of unchanged data.
        Assert.False(File.Exists(w.SavePath));
    }

    [Fact]
    public void The_first_collection_writes_the_save_and_one_right_after_is_throttled()
    {
        w.Host.RunSeconds(11);   // past the save throttle of a fresh run
        manager.CreateNewCoins(2);
        runner.StartRoutine(manager.Collect3DCoins());
        Assert.Contains("<coins>102</coins>", File.ReadAllText(w.SavePath));
        manager.CreateNewCoins(1);
        runner.StartRoutine(manager.Collect3DCoins());
        // The second collection changes memory to 103 while the file keeps 102, so the file may
        // lag behind the balance until a later save.
        Assert.Equal(103, SaveManager.saveContainer.progression.coins);
        Assert.Contains("<coins>102</coins>", File.ReadAllText(w.SavePath));   // unforced: within 10 s
    }

    /// <summary>
    /// After a win the coins stay in the scene, after a loss they go. The balance stays at 100 in
    /// both cases, since thrown coins count only once collected.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void After_a_lost_level_the_reset_removes_the_thrown_coins(bool won, int left)
    {
        manager.CreateNewCoins(3);
        w.Host.Frame();
        GameManager.RaiseGameReset(won);
        w.Host.Frame();
        Assert.Equal(left, CoinManager.listCoins.Count);
        Assert.Equal(left, manager.Transform.ChildCount);
        Assert.Equal(100, SaveManager.saveContainer.progression.coins);
    }
}
