using System.Diagnostics;
using Desktop.Rendering;
using Engine;
using Raylib_cs;

namespace Desktop.Hosting;

// The compositor: the off-screen pictures, the views side by side, the letterbox, the
// smoothing pass, the overlay and the screenshot; the loop in DesktopHost.cs draws through it.
public sealed partial class DesktopHost
{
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
    readonly BlankPictureHold blankHold = new();
    (int Width, int Height, int? X, int? Y) windowed;
    readonly FrameOverlay overlay = new();
    double drawMs;
    double presentDrawMs;
    bool smoothOnPresent;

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
        if (blankHold.Hold(Options.HoldBlankPicture))
        {
            // The targets keep the blank picture, and the window presents it again. What is made
            // meanwhile takes its place in the renderer grid now, a share a frame, rather than all
            // in the first picture.
            world.ExistingModule<RenderWorld>()?.PrepareChunks();
            renderedThisFrame = true;
            return;
        }
        var started = Stopwatch.GetTimestamp();
        DrawFrame(world);
        drawMs += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    void DrawFrame(World world)
    {
        renderedThisFrame = true;
        fonts!.Want(target.Texture.Height / 10);
        scene!.DrawOneByOne = Options.DrawOneByOne;
        scene.DomeDetail = Options.DomeDetail;
        scene.DomeQuads = Options.DomeQuads;
        ui!.RimCopies = Options.RimCopies;
        scene.Skip = Options.SkipLayers;
        int w = target.Texture.Width, h = target.Texture.Height;
        // A frame with no camera (the boot's first frames) is one flat colour: nothing to smooth,
        // and the first window frame does not wait for the smoothing shader's first use.
        var blank = world.ExistingModule<RenderWorld>()?.MainCamera is null;
        blankHold.Drawn(blank);
        var smoothing = Options.SmoothEdges && (Options.SkipLayers & DrawLayers.Smoothing) == 0 && smooth.Id != 0 && smoothTexel >= 0
            && !blank;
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
