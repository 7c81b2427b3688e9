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
public sealed class DesktopHost(HostOptions options)
{
    public const int NoDisplayExitCode = 1;

    RenderTexture2D target;
    RenderTexture2D sceneTarget;
    Shader smooth;
    int smoothTexel = -1;
    Letterbox box;
    SceneRenderer? scene;
    UIRenderer? ui;
    FontLibrary? fonts;
    SpriteLibrary? sprites;
    bool renderedThisFrame;
    (int Width, int Height, int? X, int? Y) windowed;
    readonly FrameOverlay overlay = new();
    double drawMs;
    double presentDrawMs;
    bool smoothOnPresent;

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
            SceneManager.LoadScene(0);
            exit = Loop(world);
        }
        finally
        {
            scene?.Dispose();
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
            var stepMs = clock.Elapsed.TotalMilliseconds - stepStart;
            if (!renderedThisFrame) RenderFrame(world);
            presentDrawMs = 0;
            Present(world);
            // The interface drawn into the window counts as drawing too, though it is outside the step.
            overlay.Record(stepMs + presentDrawMs, drawMs + presentDrawMs, clock.Elapsed.TotalMilliseconds - frameStart);
            stats?.EndFrame(Math.Max(0, stepMs - drawMs), drawMs + presentDrawMs);
            if (Options.Frames is { } n && frame >= n) break;
        }
        if (Options.WindowSettingsPath is { } settingsPath)
        {
            var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            new WindowSettings(windowed.Width, windowed.Height, windowed.X, windowed.Y, fullscreen).Save(settingsPath);
        }
        if (Options.ScreenshotPath is { } path && !SaveScreenshot(path)) return 1;
        return 0;
    }

    /// <summary>Views side by side: two in a couch duel (each player's), else one.</summary>
    static int Views => Kelvra.Duel.IsOn ? 2 : 1;

    int shownViews = 1;

    /// <summary>The one-view width a widened window had to give up to fit its monitor, and the width it got instead.</summary>
    int? narrowedViewWidth;
    int narrowedTo;

    /// <summary>The window's width for one view: what a duel's window narrowed to fit its screen stood for, unless resized since.</summary>
    int OneViewWidth => narrowedViewWidth is { } w && Raylib.GetScreenWidth() == narrowedTo ? w : Raylib.GetScreenWidth() / shownViews;

    /// <summary>A duel starting or ending widens or narrows the window by one view (not a fullscreen one).</summary>
    void FollowViews()
    {
        var views = Views;
        if (views == shownViews) return;
        var one = OneViewWidth;
        var width = one * views;
        shownViews = views;
        narrowedViewWidth = null;
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowState(ConfigFlags.MaximizedWindow)) return;
        // Widened towards the right, the window would run off a screen it stood near the edge of
        // (player 2's view cut): it stays wholly on its monitor, moved left as far as needed. A
        // player's window is narrowed to a screen too small for both views, as it is fitted at the
        // start; a screenshot or stepped run keeps its picture's size whatever the screen.
        var monitor = Raylib.GetCurrentMonitor();
        var at = Raylib.GetWindowPosition();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var fitted = Options.WindowSettingsPath is not null || monitorWidth <= 0 ? monitorWidth : Math.Max(monitorWidth, Math.Max(180, width));
        var kept = WindowSettings.KeepOnMonitor((int)at.X, Math.Max(180, width), (int)Raylib.GetMonitorPosition(monitor).X, fitted);
        Raylib.SetWindowSize(kept.Width, Raylib.GetScreenHeight());
        if (kept.X != (int)at.X) Raylib.SetWindowPosition(kept.X, (int)at.Y);
        if (kept.Width != Math.Max(180, width)) (narrowedViewWidth, narrowedTo) = (one, kept.Width);
    }

    void Resize(bool force)
    {
        var b = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Options.Width, Options.Height, Views);
        if (!force && b == box) return;
        var sizeChanged = force || b.Width != box.Width || b.Height != box.Height;
        box = b;
        if (!sizeChanged) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(b.Width, b.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = Raylib.LoadRenderTexture(b.Width, b.Height);
        Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(sceneTarget.Texture, TextureWrap.Clamp);
        if (World is { } w)
        {
            // The game sees one view: each of a duel's views is a whole picture of its own.
            w.App.ScreenWidth = b.ViewWidth;
            w.App.ScreenHeight = b.Height;
        }
    }

    void RenderFrame(World world)
    {
        var started = Stopwatch.GetTimestamp();
        DrawFrame(world);
        drawMs += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    void DrawFrame(World world)
    {
        renderedThisFrame = true;
        fonts!.EnsureSize(target.Texture.Height / 10);
        scene!.DrawOneByOne = Options.DrawOneByOne;
        scene.DomeDetail = Options.DomeDetail;
        scene.DomeQuads = Options.DomeQuads;
        scene.Skip = Options.SkipLayers;
        int w = target.Texture.Width, h = target.Texture.Height;
        // A frame with no camera (the boot's first frames) is one flat colour: nothing to smooth,
        // and the first window frame does not wait for the smoothing shader's first use.
        var smoothing = Options.SmoothEdges && (Options.SkipLayers & DrawLayers.Smoothing) == 0 && smooth.Id != 0 && smoothTexel >= 0
            && world.ExistingModule<RenderWorld>()?.MainCamera is not null;
        // Smoothing is the window's own copy of the 3D picture (one full-screen pass), and the
        // interface is drawn over it there, sharp. A screenshot is read from the off-screen
        // picture, which then gets the smoothed 3D picture and the interface itself.
        smoothOnPresent = smoothing && Options.ScreenshotPath is null;
        Raylib.BeginTextureMode(smoothing ? sceneTarget : target);
        RenderScene(world, w, h);
        if (smoothOnPresent)
        {
            Raylib.EndTextureMode();
            return;
        }
        if (smoothing)
        {
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(target);
            Smoothed(new Rectangle(0, 0, w, h));
        }
        else
        {
            // Back to a flat projection for the interface.
            Raylib.BeginTextureMode(target);
        }
        RenderInterface(world, 0, w, h);
        overlay.Draw(LastFrame, Raylib.GetTime(), h);
        Raylib.EndTextureMode();
    }

    /// <summary>The 3D picture: the main camera's, or in a duel each view's camera in its half.</summary>
    void RenderScene(World world, int w, int h)
    {
        var rw = world.ExistingModule<RenderWorld>();
        if (box.Views == 1 || rw?.SecondViewCamera is not { } second)
        {
            scene!.Render(world, w, h);
            return;
        }
        var half = w / 2;
        for (var v = 0; v < 2; v++)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(v * half, 0, half, h);
            Raylib.BeginScissorMode(v * half, 0, half, h);
            scene!.Render(world, v == 0 ? rw.MainCamera : second, half, h);
            Raylib.EndScissorMode();
        }
        Rlgl.Viewport(0, 0, w, h);
    }

    /// <summary>The interface over the picture at <paramref name="x"/>: whole, or in a duel once per view, each view's own branches in it.</summary>
    void RenderInterface(World world, int x, int w, int h)
    {
        if ((Options.SkipLayers & DrawLayers.Interface) != 0) return;
        var views = box.Views;
        var width = w / views;
        for (var v = 0; v < views; v++)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(x + v * width, 0f, 0f);
            var clip = UIRenderer.ClipOrigin;
            UIRenderer.ClipOrigin = (clip.X + v * width, clip.Y);
            ui!.Render(world, h, v + 1);
            Rlgl.DrawRenderBatchActive();
            UIRenderer.ClipOrigin = clip;
            Rlgl.PopMatrix();
        }
    }

    /// <summary>The 3D picture through the edge-smoothing shader, into <paramref name="to"/>.</summary>
    void Smoothed(Rectangle to)
    {
        var tex = sceneTarget.Texture;
        var texel = new Vector2(1f / tex.Width, 1f / tex.Height);
        Raylib.SetShaderValue(smooth, smoothTexel, texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(smooth);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), to, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    void Present(World world)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(12, 12, 18, 255));
        var picture = new Rectangle(box.X, box.Y, box.Width, box.Height);
        if (smoothOnPresent)
        {
            Smoothed(picture);
            // The interface in the picture's own pixels, moved to the letterbox's corner.
            var started = Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(box.X, box.Y, 0f);
            UIRenderer.ClipOrigin = (box.X, box.Y);
            RenderInterface(world, 0, box.Width, box.Height);
            overlay.Draw(LastFrame, Raylib.GetTime(), box.Height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
            UIRenderer.ClipOrigin = (0, 0);
            presentDrawMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        else
        {
            var tex = target.Texture;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), picture, Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
    }

    unsafe bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
                {
                    Log.Error($"The screenshot could not be written to {full}: the picture could not be read back.");
                    return false;
                }
                // A render texture's rows are read bottom first.
                PngFile.Write(full, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, bottomUp: true);
            }
            finally
            {
                if (image.Data != null) Raylib.UnloadImage(image);
            }
            Log.Info($"Screenshot saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}

/// <summary>How many frames a second a window run draws.</summary>
public static class FramePacing
{
    /// <summary>
    /// The frame cap (0: none). A run stepped at a fixed rate shows one step a frame, so it is held
    /// to that rate whatever the display (a recording plays at its real speed); a run on the clock
    /// follows the display's refresh rate where it is known (with vertical sync) and the game's
    /// target frame rate where it is not. Uncapped runs (screenshots, tests) have none.
    /// </summary>
    public static int Cap(bool uncapped, double? fixedStep, int targetFrameRate, int monitorRefreshRate)
    {
        if (uncapped) return 0;
        if (fixedStep is { } step && step > 0) return (int)Math.Round(1.0 / step);
        return monitorRefreshRate > 0 ? monitorRefreshRate : targetFrameRate;
    }
}

/// <summary>
/// Opens links in the player's web browser through the system's opener (xdg-open, open, the
/// shell), with the link as one argument, never through a command line; false when there is none.
/// </summary>
sealed class BrowserLinkOpener : ILinkOpener
{
    public bool Open(string url)
    {
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows()) info = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                info.ArgumentList.Add(url);
            }
            using var p = Process.Start(info);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
