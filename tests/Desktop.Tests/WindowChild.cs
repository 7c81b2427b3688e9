using System.Globalization;
using Desktop.Hosting;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The child process of the window tests: runs the real desktop host on the showcase scene.
/// <c>dotnet Desktop.Tests.dll --window-child --frames N --screenshot PATH [--click X,Y,FRAME] [--resize W,H,FRAME] [--size W,H] [--window-settings FILE] [--fullscreen-at FRAME] [--board N] [--scene probe|showcase|domes|lit-domes|rims] [--one-by-one] [--dome-meshes] [--rim-copies]</c>,
/// or <c>--window-child --bench</c> for the renderer benchmark.
/// A click presses the left mouse button at window pixel (X, Y) on frame FRAME and lets go two frames later.
/// </summary>
public static class WindowChild
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "--window-child")
        {
            Console.Error.WriteLine("This is a test assembly; run it with dotnet test.");
            return 2;
        }
        if (args.Length > 1 && args[1] == "--bench") return Bench.RenderBench.Run(Console.Out);
        var options = new HostOptions { Audio = false, VSync = false, Uncapped = true };
        var board = 50;
        var scene = "showcase";
        (int X, int Y, int Frame)? click = null;
        (int W, int H, int Frame)? resize = null;
        int? fullscreenAt = null;
        for (var i = 1; i < args.Length; i++)
        {
            string Next() => args[++i];
            int[] Ints() => [.. Next().Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
            switch (args[i])
            {
                case "--frames": options.Frames = Ints()[0]; break;
                case "--screenshot": options.ScreenshotPath = Next(); break;
                case "--board": board = Ints()[0]; break;
                case "--scene": scene = Next(); break;
                case "--one-by-one": options.DrawOneByOne = true; break;
                case "--dome-meshes": options.DomeQuads = false; break;
                case "--rim-copies": options.RimCopies = true; break;
                case "--size": { var s = Ints(); options.Width = s[0]; options.Height = s[1]; break; }
                case "--click": { var c = Ints(); click = (c[0], c[1], c[2]); break; }
                case "--resize": { var r = Ints(); resize = (r[0], r[1], r[2]); break; }
                case "--window-settings": options.WindowSettingsPath = Next(); break;
                case "--fullscreen-at": fullscreenAt = Ints()[0]; break;
                default: Console.Error.WriteLine($"unknown {args[i]}"); return 2;
            }
        }
        options.BeforeFrame = frame =>
        {
            if (click is { } c2 && frame == c2.Frame) Press(c2.X, c2.Y, true);
            if (click is { } c3 && frame == c3.Frame + 2) Press(c3.X, c3.Y, false);
            if (resize is { } r && frame == r.Frame) Raylib.SetWindowSize(r.W, r.H);
            if (frame == fullscreenAt) Raylib.ToggleBorderlessWindowed();
        };
        // The dome scenes are read pixel by pixel: no smoothing blends their edges.
        if (scene is "domes" or "lit-domes" or "rims") options.SmoothEdges = false;
        return new DesktopHost(options).Run(scene switch
        {
            "probe" => ProbeScene.BuildList(),
            "domes" => DomeScene.BuildList(lit: false),
            "lit-domes" => DomeScene.BuildList(lit: true),
            "rims" => RimScene.BuildList(),
            _ => Showcase.BuildList(board),
        });
    }

    static void Press(int x, int y, bool down)
    {
        Raylib.SetMousePosition(x, y);
        var e = new AutomationEvent { Frame = 0, Type = down ? 6u : 5u };   // mouse button down / up
        unsafe { e.Params[0] = (int)MouseButton.Left; }
        Raylib.PlayAutomationEvent(e);
    }
}
