using BenchmarkDotNet.Attributes;
using Engine;
using Kelvra;

namespace Bench;

/// <summary>
/// The "UI" scene during a race: one op = 60 frames of a finger dragging round a circle, the
/// touches going through the interface's event system and the upper HUD's stick following them
/// the way the humanoid player forwards them. The allocation column should read zero.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    HeadlessHost host = null!;
    ScreenHUDHigh hud = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var content = FindContent();
        host = new HeadlessHost([UiScene.Create(content)], seed: 3);
        host.World.App.ScreenWidth = 1080;
        host.World.App.ScreenHeight = 1920;
        host.World.App.PersistentDataPath = Path.Combine(Path.GetTempPath(), "fizzo-bench-ui");
        SaveManager.saveContainer = new SaveContainer();
        new GameObject("Language").AddComponent(new LanguageManager { localizationText = File.ReadAllText(Path.Combine(content, "localization.csv")) });
        new GameObject("GameManager").AddComponent<GameManager>();
        SceneManager.LoadScene(UiScene.Name, LoadSceneMode.Additive);
        host.Frames(3);
        GameManager.Instance!.StartGame();
        hud = UIManager.Instance!.hudHighScreen!;
        host.Input.Hold(0, new Vector2(540, 700));
        host.Frame();
        hud.ActiveVirtualStick(new Vector2(0.5f, 700f / 1920f));
        Drag();   // warm-up
    }

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "settings", "GameSettings.json"))) return candidate;
        }
        throw new InvalidOperationException("content folder not found");
    }

    [Benchmark]
    public void Drag()
    {
        for (var i = 0; i < 60; i++)
        {
            frame++;
            var a = frame * 0.1f;
            var p = new Vector2(540 + 200 * MathF.Cos(a), 700 + 200 * MathF.Sin(a));
            host.Input.Hold(0, p);
            host.Frame();
            hud.MoveVirtualStick(new Vector2(p.X / 1080f, p.Y / 1920f));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
