/*
 * Wraps a HeadlessHost together with a log capture and a data folder, and forwards the host's
 * frame stepping and input. Tests read what was logged through Logged or Messages. Disposing ends
 * the capture, then the host, and last deletes the folder.
 */
using Engine;

namespace TestSupport;

/// <summary>A headless world at 60 frames a second whose warnings and errors a test can read.</summary>
public sealed class TestHost : IDisposable
{
    readonly LogCapture capture;

    public TestHost(IEnumerable<SceneRecipe>? scenes = null, int seed = 1, string? dataDir = null)
    {
        Log.ConsoleLevel = LogLevel.Error;
        Host = new HeadlessHost(scenes, seed: seed);
        capture = Log.Capture();
        // A fresh GUID per host keeps saved data of one test out of another.
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "fizzo-tests", Guid.NewGuid().ToString("N"));
        World.App.PersistentDataPath = DataDir;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ScriptedInput Input => Host.Input;
    public string DataDir { get; }

    public IReadOnlyList<LogEntry> Logged => capture.Entries;

    public IEnumerable<string> Messages(LogLevel level) => capture.Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Frame() => Host.Frame();
    public void Frames(int n) => Host.Frames(n);
    public void RunSeconds(double s) => Host.RunSeconds(s);
    /// <summary>
    /// The default limit of 3600 frames is 60 s of game time.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3600) => Host.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        capture.Dispose();
        Host.Dispose();
        // A folder passed in as dataDir is deleted too. An IOException, for instance from a file
        // still open, leaves the folder behind without failing the test.
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
