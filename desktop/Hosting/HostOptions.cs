using Engine;

namespace Desktop.Hosting;

/// <summary>How the desktop host runs the game (the command line fills these).</summary>
public sealed class HostOptions
{
    /// <summary>Window size at start-up and the shape of the picture (portrait 540 x 960 by default).</summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    public bool Resizable { get; set; } = true;
    public bool VSync { get; set; } = true;

    /// <summary>
    /// Draw as fast as the machine can: no vertical sync and no frame cap (screenshots, tests).
    /// Otherwise the window is paced for a person watching: see <see cref="FramePacing"/>.
    /// </summary>
    public bool Uncapped { get; set; }

    /// <summary>Window title; the product name when null.</summary>
    public string? Title { get; set; }

    /// <summary>Stop after this many frames (the exit code is then 0).</summary>
    public int? Frames { get; set; }

    /// <summary>Write the last frame's picture here as PNG before stopping (needs <see cref="Frames"/>, or is written when the window closes).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Run without a window on the headless host (needs <see cref="Frames"/> or something that quits).</summary>
    public bool Headless { get; set; }

    public int Seed { get; set; }

    /// <summary>Where the player's files go; the platform's default when null.</summary>
    public string? DataDir { get; set; }

    /// <summary>
    /// Asked before each frame is drawn: while it answers true and the last picture drawn was a
    /// blank one (no camera yet, as at the boot), the window keeps showing that blank picture, for
    /// at most a second of frames in a row. The game answers true while a level's boards are still
    /// being built a share a frame, so its first level is never shown half made.
    /// </summary>
    public Func<bool>? HoldBlankPicture { get; set; }

    /// <summary>Open the sound device (off: silent).</summary>
    public bool Audio { get; set; } = true;

    /// <summary>
    /// Seconds each frame advances the game. Null follows the wall clock (clamped to 0.1 s);
    /// screenshots default to 1/60 so two runs give the same picture.
    /// </summary>
    public double? FixedStep { get; set; }

    /// <summary>Replaces or wraps the mouse-and-keyboard input (a replay, a recorder, an autopilot).</summary>
    public Func<IInputSource, IInputSource>? InputFilter { get; set; }

    /// <summary>Called before each frame with the frame number (1-based); tests drive the window with it.</summary>
    public Action<int>? BeforeFrame { get; set; }

    /// <summary>Layers left out of the picture, to weigh each by its absence (the benchmark; read every frame).</summary>
    public Desktop.Rendering.DrawLayers SkipLayers { get; set; }

    /// <summary>Draw every renderer with its own draw call (the slow path, for comparisons; read every frame).</summary>
    public bool DrawOneByOne { get; set; }

    /// <summary>Bubble domes take their detail from their size on screen (off: every dome the usual one, for comparisons; read every frame).</summary>
    public bool DomeDetail { get; set; } = true;

    /// <summary>With <see cref="DomeDetail"/>, domes are traced quads (off: meshes of their detail, for comparisons; read every frame).</summary>
    public bool DomeQuads { get; set; } = true;

    /// <summary>Outlined texts drawn as copies of the text round a circle instead of in one pass from the font's rim field (to compare the two).</summary>
    public bool RimCopies { get; set; }

    /// <summary>
    /// Smooth the stair-stepped edges of the 3D picture (<c>--no-edge-smoothing</c> turns it off):
    /// the window's copy of the picture goes through the smoothing shader and the interface is
    /// drawn over it, sharp, so it costs no extra full-screen pass.
    /// </summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>Folder of the game's content (fonts, sprites, localization); next to the program by default.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Measures every frame for the run report (<c>--stats</c>); null measures nothing.</summary>
    public RunStats? Stats { get; set; }

    /// <summary>
    /// The file that keeps the window's size, position and fullscreen between runs (see
    /// <see cref="WindowSettings"/>); null opens the window at <see cref="Width"/> x <see cref="Height"/> and keeps nothing.
    /// </summary>
    public string? WindowSettingsPath { get; set; }

    /// <summary>Tell the game when the window loses focus (it pauses a race); off for runs stepped at a fixed rate.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Show the frame-time overlay from the first frame (F3 toggles it).</summary>
    public bool FrameOverlay { get; set; }
}
