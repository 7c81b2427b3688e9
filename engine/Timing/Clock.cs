namespace Engine;

/// <summary>
/// The three clocks of a world. Scaled game time follows <see cref="TimeScale"/>; unscaled time
/// follows frames at full speed; real time follows the wall clock (in headless runs, the frames).
/// </summary>
public sealed class Clock
{
    float timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }
    internal double SceneLoadTime { get; set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <param name="frameDelta">Seconds since the last frame, already clamped by the host.</param>
    /// <param name="realtime">Wall-clock seconds since start-up, or null to advance it by the frame.</param>
    internal void Advance(double frameDelta, double? realtime)
    {
        if (frameDelta < 0 || double.IsNaN(frameDelta)) frameDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)frameDelta;
        DeltaTime = (float)(frameDelta * timeScale);
        UnscaledTime += frameDelta;
        GameTime += frameDelta * timeScale;
        RealtimeSinceStartup = realtime ?? RealtimeSinceStartup + frameDelta;
    }
}

/// <summary>Game code's view of the current world's clocks.</summary>
public static class Time
{
    static Clock C => World.Current.Clock;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start-up.</summary>
    public static float GameTime => (float)C.GameTime;

    public static float UnscaledTime => (float)C.UnscaledTime;

    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartup;

    /// <summary>Scaled seconds since the last single scene load.</summary>
    public static float TimeSinceLevelLoad => (float)(C.GameTime - C.SceneLoadTime);

    public static int FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
