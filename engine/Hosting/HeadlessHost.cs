namespace Engine;

/// <summary>
/// Runs a world without a window at a fixed time step: every clock advances by exactly one step
/// per frame. Tests, the soak run and the balance tool use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(IEnumerable<SceneRecipe>? buildList = null, double step = 1.0 / 60.0, int seed = 0)
    {
        World = new World(seed);
        Step = step;
        World.Input.Source = Input;
        if (buildList is not null) World.BuildList.AddRange(buildList);
    }

    public World World { get; }

    public double Step { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>Loads build index 0, as a game does at launch.</summary>
    public HeadlessHost Boot()
    {
        World.MakeCurrent();
        SceneManager.LoadScene(0);
        return this;
    }

    public void Frame() => World.Step(Step);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Step(Step);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Step - 1e-9);
        Frames(frames);
    }

    /// <summary>Steps until the condition holds; returns false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(Step);
        }
        return condition();
    }

    public void Dispose() => World.Dispose();
}
