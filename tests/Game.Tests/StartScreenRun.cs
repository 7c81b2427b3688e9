using Kelvra;

namespace Game.Tests;

/// <summary>
/// A headless game booted and run to its first level's start screen, counting the levels built and
/// noting the race's start from then on.
/// </summary>
sealed class StartScreenRun
{
    public int Levels { get; private set; }

    public bool Started { get; private set; }

    public static StartScreenRun Reach(HeadlessGame g)
    {
        var run = new StartScreenRun();
        g.Boot();
        GameManager.OnLevelCreated += () => run.Levels++;
        GameManager.OnGameStart += () => run.Started = true;
        Assert.True(g.RunUntil(() => run.Levels >= 1 && UiScene.Last is not null, 600), "the start screen never came");
        return run;
    }
}
