using Engine;
using Kelvra;

/// <summary>
/// The whole game without a window: boot, "Gameplay" and "UI" at a fixed 60 frames a second,
/// with the autopilot's finger in the input. Tests, the soak run and the balance tool use it.
/// Each instance starts from clean static state and its own data folder.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    readonly bool ownsDataDir;

    /// <param name="inputFilter">Wraps or replaces the input (a recorder, a replay).</param>
    public HeadlessGame(GameOptions options, int seed = 1, string? dataDir = null, IAnalytics? analytics = null,
        Func<IInputSource, IInputSource>? inputFilter = null, KeyboardFinger? keyboard = null)
    {
        Host = new HeadlessHost(seed: seed);
        Finger = new VirtualFinger();
        SecondFinger = new VirtualFinger(Duel.FirstFingerId + 2);
        IInputSource input = keyboard is null ? new CompositeInput(Host.Input, Finger, SecondFinger) : new CompositeInput(Host.Input, keyboard, Finger, SecondFinger);
        World.Input.Source = inputFilter is null ? input : inputFilter(input);
        ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "fizzo-headless", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        World.App.PersistentDataPath = DataDir;
        World.MakeCurrent();
        if (analytics is not null) World.Services.Set(analytics);
        World.BuildList.AddRange(GameBoot.CreateBuildList(options, Finger, keyboard?.Finger, SecondFinger));
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public VirtualFinger Finger { get; }

    /// <summary>The finger the autopilot steers a duel's second player with.</summary>
    public VirtualFinger SecondFinger { get; }
    public string DataDir { get; }

    public RaceStats? Stats => World.FindObjectOfType<RaceStats>();

    public HeadlessGame Boot()
    {
        Host.Boot();
        return this;
    }

    public void Frames(int n) => Host.Frames(n);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    /// <summary>Runs until the current race ends (the player arrives); false if it did not within <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunRace(double maxSeconds, out bool? won)
    {
        bool? result = null;
        void OnEnd(bool success) => result = success;
        GameManager.OnGameEnd += OnEnd;
        try
        {
            var ended = Host.RunUntil(() => result is not null, (int)(maxSeconds * 60));
            won = result;
            return ended;
        }
        finally
        {
            GameManager.OnGameEnd -= OnEnd;
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsDataDir) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
