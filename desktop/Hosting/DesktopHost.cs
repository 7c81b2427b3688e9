using System.Diagnostics;
using Desktop.Audio;
using Desktop.Rendering;
using Engine;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// Runs the game in a native window: a portrait, resizable window (F11 toggles borderless
/// fullscreen) showing the game's picture letterboxed, never stretched; the mouse is finger 0
/// and the keyboard feeds the engine's keys; sounds go to the sound device, or nowhere when there
/// is none. One frame: sample input, step the world (which renders through its render hook into
/// the off-screen picture), then show the picture in the window.
/// <code>
/// var exit = new DesktopHost(new HostOptions { Frames = 120, ScreenshotPath = "shot.png" })
///     .Run(buildList, world => { /* services, settings */ });
/// </code>
/// Exit codes: 0 done, 1 no display or a failed screenshot.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The renderers and libraries live within one Run, which releases them in its finally.")]
public sealed partial class DesktopHost(HostOptions options)
{
    public const int NoDisplayExitCode = 1;


    public HostOptions Options { get; } = options;

    /// <summary>Cost of the last drawn frame.</summary>
    public FrameStats LastFrame => scene?.Stats ?? default;

    /// <summary>Size of the picture drawn, in pixels: both views of a duel together.</summary>
    public (int Width, int Height) PictureSize => (box.Width, box.Height);

    /// <summary>The running world (set once <see cref="Run"/> has built it).</summary>
    public World? World { get; private set; }

    /// <summary>Runs the game until the window closes, the game quits, or the frame budget is spent; returns the exit code.</summary>
    public int Run(IEnumerable<SceneRecipe> buildList, Action<World>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(buildList);
        return Options.Headless ? RunHeadless(buildList, configure) : RunWindow(buildList, configure);
    }

    int RunHeadless(IEnumerable<SceneRecipe> buildList, Action<World>? configure)
    {
        using var host = new HeadlessHost(buildList, Options.FixedStep ?? 1.0 / 60.0, Options.Seed);
        var world = host.World;
        World = world;
        Prepare(world, headless: true);
        world.Services.Set<IAudioOutput>(new SilentAudioOutput());
        if (Options.InputFilter is { } filter) world.Input.Source = filter(host.Input);
        configure?.Invoke(world);
        var stats = Options.Stats;
        if (stats is not null) stats.Window = false;
        host.Boot();
        var frame = 0;
        while (!world.App.QuitRequested && (Options.Frames is not { } n || frame < n))
        {
            frame++;
            Options.BeforeFrame?.Invoke(frame);
            if (stats is null)
            {
                host.Frame();
                continue;
            }
            stats.BeginFrame();
            var started = Stopwatch.GetTimestamp();
            host.Frame();
            stats.EndFrame(Stopwatch.GetElapsedTime(started).TotalMilliseconds, 0);
        }
        Log.Info($"Headless run ended after {frame} frames.");
        return 0;
    }

    void Prepare(World world, bool headless)
    {
        world.App.IsHeadless = headless;
        world.App.ScreenWidth = Options.Width;
        world.App.ScreenHeight = Options.Height;
        if (world.App.TargetFrameRate <= 0) world.App.TargetFrameRate = 60;
        if (Options.DataDir is not null) world.App.PersistentDataPath = Options.DataDir;
    }

    int RunWindow(IEnumerable<SceneRecipe> buildList, Action<World>? configure)
    {
        if (!Display.IsAvailable(out var reason))
        {
            Log.Error(reason);
            return NoDisplayExitCode;
        }
        // The pictures and the font's glyphs are made on other threads while the window opens.
        var contentRoot = Options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        var saved = Options.WindowSettingsPath is { } settingsPath ? WindowSettings.Load(settingsPath) : null;
        windowed = saved is { } w0 ? (w0.OpeningSize.Width, w0.OpeningSize.Height, w0.X, w0.Y) : (Options.Width, Options.Height, null, null);
        var painting = SpriteLibrary.PaintAhead(contentRoot);
        var glyphs = FontLibrary.RasterizeAhead(contentRoot, Letterbox.Fit(windowed.Width, windowed.Height, Options.Width, Options.Height).Height / 10);
        var world = new World(Options.Seed);
        World = world;
        Prepare(world, headless: false);
        var mouse = new DesktopInput(() => box);
        world.Input.Source = Options.InputFilter is { } filter ? filter(mouse) : mouse;
        configure?.Invoke(world);

        // FIZZO_RAYLIB_LOG=1 shows raylib's own messages (window, GL, shaders) when looking into a display problem.
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("FIZZO_RAYLIB_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (Options.VSync && !Options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        if (!Display.TryHold(out var hold, out reason))
        {
            Log.Error(reason);
            return NoDisplayExitCode;
        }
        // While the window opens: the build's arithmetic compiled in full (a level's first frame needs it).
        CodeWarmup.StartOnce(nameof(CodeWarmup.FullyOptimizedEngineParts), static () => [() => _ = CodeWarmup.FullyOptimizedEngineParts()]);
        Raylib.InitWindow(windowed.Width, windowed.Height, Options.Title ?? world.App.ProductName);
        Display.Release(hold);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The game window could not be opened (no usable OpenGL 3.3 display).");
            return NoDisplayExitCode;
        }
        Raylib.SetWindowMinSize(180, 320);
        if (saved is not null)
        {
            // A size kept on a larger screen (or written by hand) is fitted to this one, and kept so.
            var monitor = Raylib.GetCurrentMonitor();
            var fit = WindowSettings.FitTo(windowed.Width, windowed.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            if (fit != (windowed.Width, windowed.Height))
            {
                Raylib.SetWindowSize(fit.Width, fit.Height);
                windowed = (fit.Width, fit.Height, windowed.X, windowed.Y);
            }
        }
        if (saved is { X: { } sx, Y: { } sy } && WindowSettings.OnSomeMonitor(sx, sy)) Raylib.SetWindowPosition(sx, sy);
        if (saved is { Fullscreen: true }) Raylib.ToggleBorderlessWindowed();
        Raylib.SetExitKey(KeyboardKey.Null);
        MouseClickHook.Install();
        GameIcon.SetOnWindow();
        var audio = Options.Audio ? RaylibAudioOutput.Open() : new SilentAudioOutput();
        if (world.Services.Get<IAudioOutput>() is null) world.Services.Set(audio);
        if (world.Services.Get<ILinkOpener>() is null) world.Services.Set<ILinkOpener>(new BrowserLinkOpener());
        var exit = 0;
        try
        {
            sprites = new SpriteLibrary(contentRoot, painting);
            fonts = new FontLibrary(contentRoot, glyphs);
            scene = new SceneRenderer(sprites, fonts);
            CodeWarmup.Start(SceneRenderer.WarmupParts);
            ui = new UIRenderer(sprites, fonts);
            smooth = Raylib.LoadShaderFromMemory(null, Shaders.EdgeSmoothFragment);
            smoothTexel = Raylib.GetShaderLocation(smooth, "texel");
            Resize(force: true);
            var previousHook = world.RenderHook;
            world.RenderHook = () => { previousHook?.Invoke(); RenderFrame(world); };
            // Taken only now: the launch may still be reading the content while the window opened.
            world.BuildList.AddRange(buildList);
            world.MakeCurrent();
            SceneManager.SceneLoaded += (_, _) => scenesLoaded = true;
            SceneManager.LoadScene(0);
            exit = Loop(world);
        }
        finally
        {
            scene?.Dispose();
            ui?.Dispose();
            fonts?.Dispose();
            sprites?.Dispose();
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
            if (smooth.Id != 0) Raylib.UnloadShader(smooth);
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    bool scenesLoaded;

    int Loop(World world)
    {
        var fixedStep = Options.FixedStep ?? (Options.ScreenshotPath is not null ? 1.0 / 60.0 : null);
        var fps = -1;
        var refresh = Options.VSync ? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) : 0;
        var frame = 0;
        var clock = Stopwatch.StartNew();
        overlay.Visible = Options.FrameOverlay;
        var stats = Options.Stats;
        if (stats is not null) stats.Window = true;
        while (!Raylib.WindowShouldClose() && !world.App.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
            var frameStart = clock.Elapsed.TotalMilliseconds;
            FollowViews();
            Resize(force: false);
            if (Options.WindowSettingsPath is not null && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                var at = Raylib.GetWindowPosition();
                // Kept as one view wide: a duel's widened window comes back at the one-player size.
                windowed = (OneViewWidth, Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
            }
            var targetFps = world.App.TargetFrameRate <= 0 ? 60 : world.App.TargetFrameRate;
            var cap = FramePacing.Cap(Options.Uncapped, fixedStep, targetFps, refresh);
            if (cap != fps) { Raylib.SetTargetFPS(cap); fps = cap; }
            frame++;
            Options.BeforeFrame?.Invoke(frame);
            var dt = fixedStep ?? Math.Min(Raylib.GetFrameTime(), 0.1);
            if (frame == 1 && fixedStep is null) dt = 1.0 / targetFps;
            renderedThisFrame = false;
            drawMs = 0;
            stats?.BeginFrame();
            var stepStart = clock.Elapsed.TotalMilliseconds;
            // Runs stepped at a fixed rate (screenshots, recordings, replays) are scripted: other
            // windows taking the focus must not pause them.
            world.App.IsFocused = fixedStep is not null || !Options.PauseOnFocusLoss || Raylib.IsWindowFocused();
            world.Step(dt, fixedStep is null ? clock.Elapsed.TotalSeconds : null);
            if (scenesLoaded)
            {
                // What loading the scenes left (the boot's, mostly) is collected now, while it is
                // young and the window shows little, rather than in the level's first frames.
                scenesLoaded = false;
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            }
            var stepMs = clock.Elapsed.TotalMilliseconds - stepStart;
            if (!renderedThisFrame) RenderFrame(world);
            presentDrawMs = 0;
            Present(world);
            // The interface drawn into the window counts as drawing too, though it is outside the step.
            overlay.Record(stepMs + presentDrawMs, drawMs + presentDrawMs, clock.Elapsed.TotalMilliseconds - frameStart);
            stats?.EndFrame(Math.Max(0, stepMs - drawMs), drawMs + presentDrawMs);
            if (Options.Frames is { } n && frame >= n) break;
            // The first instanced draws are prepared once the first picture is up, before the
            // level's first frame needs them: the window does not open later for them.
            if (frame == 1)
            {
                scene?.WarmDraws();
                ui?.Prepare();
            }
        }
        if (Options.WindowSettingsPath is { } settingsPath)
        {
            var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            new WindowSettings(windowed.Width, windowed.Height, windowed.X, windowed.Y, fullscreen).Save(settingsPath);
        }
        if (Options.ScreenshotPath is { } path && !SaveScreenshot(path)) return 1;
        return 0;
    }
}
