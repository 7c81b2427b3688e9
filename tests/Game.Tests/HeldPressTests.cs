using Engine;

namespace Game.Tests;

/// <summary>A press made during the countdown and held through GO steers the racer from the race's first moment.</summary>
public class HeldPressTests
{
    [Theory]
    [InlineData("steering key")]
    [InlineData("mouse finger")]
    public void A_press_held_through_the_countdown_steers_from_the_start(string press)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-held", Guid.NewGuid().ToString("N"));
        try
        {
            using var g = new HeadlessGame(new GameOptions { Level = 1 }, seed: 3, dataDir: dir, keyboard: new KeyboardFinger());
            var run = StartScreenRun.Reach(g);
            g.Frames(30);
            g.Host.Input.Tap(Key.Space);
            g.Frames(20);
            Assert.False(run.Started, "the countdown should still be running");
            var w = g.World.App.ScreenWidth;
            var h = g.World.App.ScreenHeight;
            if (press == "steering key") g.Host.Input.KeyDown(Key.Right);
            else g.Host.Input.Hold(0, new Vector2(w * 0.5f, h * 0.4f));
            Assert.True(g.RunUntil(() => run.Started, 60 * 6), "the race never started");
            var at = FizzoPlayer.Instance!.Transform.Position;
            // The finger slides to the right once the race runs; the key just stays down.
            for (var i = 0; i < 45; i++)
            {
                if (press == "mouse finger") g.Host.Input.Hold(0, new Vector2(w * (0.5f + Math.Min(i, 10) * 0.01f), h * 0.4f));
                g.Frames(1);
            }
            var moved = FizzoPlayer.Instance!.Transform.Position - at;
            Assert.True(moved.X > 0.5f, $"{press}: the racer moved only {moved} in the race's first 0.75 s");
        }
        finally { Directory.Delete(dir, true); }
    }
}
