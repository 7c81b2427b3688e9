using Kelvra;

namespace Game.Tests;

/// <summary>A headless game booted and run until its first race starts (its autopilot taps to play).</summary>
static class RaceStart
{
    public static void Reach(HeadlessGame g, int maxSeconds = 30)
    {
        g.Boot();
        var started = false;
        GameManager.OnGameStart += () => started = true;
        Assert.True(g.RunUntil(() => started, 60 * maxSeconds), "the autopilot never started the race");
    }
}
