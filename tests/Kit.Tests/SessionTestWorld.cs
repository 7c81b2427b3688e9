using Engine;
using Kelvra;
using TestSupport;

namespace Kit.Tests;

/// <summary>A fresh headless world with every kit static reset, and helpers to bring up the save record.</summary>
public sealed class SessionTestWorld : IDisposable
{
    public SessionTestWorld(IEnumerable<SceneRecipe>? scenes = null, string? dataDir = null)
    {
        Host = new TestHost(scenes, dataDir: dataDir);
        Host.World.App.Version = "1.2.3";
        Host.World.RethrowExceptions = true;
    }

    public TestHost Host { get; }

    public string SavePath => Path.Combine(Directory.CreateDirectory(Host.DataDir).FullName, "Save.s");

    /// <summary>Creates a SaveManager as the boot scene does; it loads or creates the record at once.</summary>
    public SaveManager BootSave() => new GameObject("SaveManager").AddComponent<SaveManager>();

    public void Dispose()
    {
        Host.Dispose();
    }
}
