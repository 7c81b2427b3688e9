/*
 * Opens the editor's window, runs its frame loop and carries out the keyboard commands. Run sets
 * up the window and the drawing libraries, hands over to Loop and releases everything in its
 * finally block. Each frame of Loop polls the child runs, rebuilds the course if the level has
 * changed, takes keys and then draws the views, panels and status line. Edits go to the editor
 * object, whose version Loop compares with the last one built; Rebuild then marks both views dirty
 * so that they are rendered again.
 */
using Desktop.Hosting;
using Desktop.Rendering;
using Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop.Editor;

/// <summary>
/// The level editor's window: the panel of the level's fields on the left, the course from above
/// in the middle (drag boards and racers, pull a board's edges to resize it), the race camera's
/// view, the picked item's fields and the checks on the right. Every change is a command of
/// <see cref="LevelEditor"/>, so it can be undone; the picture is the level built by the game's
/// own recipe, drawn by the game's renderer.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The renderers, libraries and preview live within one Run, which releases them in its finally.")]
sealed partial class EditorWindow(string levelsFolder)
{
    public const int PanelWidth = 330, SideWidth = 350;

    /// <summary>
    /// Replaced as a whole when a file is opened, so do not hold on to it across frames.
    /// </summary>
    LevelEditor editor = new();
    readonly EditorPreview preview = new();
    SceneRenderer? scene;
    FontLibrary? fonts;
    SpriteLibrary? sprites;
    /// <summary>
    /// Set in Run before the loop starts, as it needs the fonts; nothing may draw before that.
    /// </summary>
    EditorUi ui = null!;
    RenderTexture2D topTarget, raceTarget;
    /// <summary>
    /// Read together with builtEditor: a newly opened level can have the same version number as the
    /// one before.
    /// </summary>
    int builtVersion = -1;
    /// <summary>
    /// The message from the last rebuild, drawn over the top view; null shows none.
    /// </summary>
    string? buildProblem;
    /// <summary>
    /// Set when a picture no longer fits the level, and cleared by the view that renders it again.
    /// Moving the top camera sets the first one alone.
    /// </summary>
    bool topDirty = true, raceDirty = true;
    string status = "";
    double statusUntil;
    bool statusBad;
    /// <summary>
    /// Remembers that the warning about unsaved changes was given, so the next attempt to close
    /// goes through. A successful save clears it.
    /// </summary>
    bool closeAsked;
    bool shotFailed;

    /// <summary>Where levels are saved: the data folder's "levels".</summary>
    public string LevelsFolder { get; } = levelsFolder;

    /// <summary>Stop after this many frames (scripted runs, screenshots).</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public LevelEditor Editor => editor;

    /// <summary>Opens a level file; one the game would refuse keeps the current level and the reasons show in the panel.</summary>
    public void OpenFile(string path)
    {
        var errors = new List<string>();
        // A null result leaves the current level and selection as they are and fills the list of
        // reasons; a success clears the reasons of an earlier failure.
        if (LevelEditor.Open(path, errors) is { } opened)
        {
            editor = opened;
            fitPending = true;
            Say($"Opened {path}.");
            openErrors = [];
        }
        else
        {
            openErrors = errors;
            Say($"{Path.GetFileName(path)} was not opened: {(File.Exists(path) ? "the game would refuse it" : "it cannot be read")} (the reasons are under the checks).", bad: true);
        }
    }

    List<string> openErrors = [];

    void Say(string text, bool bad = false)
    {
        status = text;
        statusBad = bad;
        // Before the window opens its clock is not running. It starts near zero with the window,
        // so a plain 6 still gives about six seconds on the screen.
        statusUntil = Raylib.IsWindowReady() ? Raylib.GetTime() + 6 : 6;
        Log.Info(text);
    }

    public int Run()
    {
        if (!Display.IsAvailable(out _))
        {
            Console.Error.WriteLine("FizzoRace: the level editor needs a display to open its window on (neither DISPLAY nor WAYLAND_DISPLAY is set): start it from a desktop session or under xvfb-run.");
            return DesktopHost.NoDisplayExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        // Held just while the window is being created and released straight after, before the
        // check whether that worked.
        if (!Display.TryHold(out var hold, out var reason))
        {
            Console.Error.WriteLine($"FizzoRace: {reason}");
            return DesktopHost.NoDisplayExitCode;
        }
        Raylib.InitWindow(1280, 860, "Fizzo Race level editor");
        Display.Release(hold);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("FizzoRace: the editor window could not be opened (no usable OpenGL 3.3 display).");
            return DesktopHost.NoDisplayExitCode;
        }
        Raylib.SetWindowMinSize(960, 640);
        // Raylib closes the window on Esc by default; here Esc clears the selection.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        GameIcon.SetOnWindow();
        MouseClickHook.Install();
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        try
        {
            sprites = new SpriteLibrary(contentRoot);
            fonts = new FontLibrary(contentRoot);
            // Loads the size before the renderer and the panels are made from the same font
            // library.
            fonts.EnsureSize(48);
            scene = new SceneRenderer(sprites, fonts);
            ui = new EditorUi(fonts);
            return Loop();
        }
        finally
        {
            // The order matters: the children stop first, then textures and libraries go while the
            // window's graphics context still exists, then the window closes, and the scratch
            // files go last. The null checks cover a failure halfway through the setup.
            StopRuns();
            preview.Dispose();
            scene?.Dispose();
            fonts?.Dispose();
            sprites?.Dispose();
            if (topTarget.Id != 0) Raylib.UnloadRenderTexture(topTarget);
            if (raceTarget.Id != 0) Raylib.UnloadRenderTexture(raceTarget);
            Raylib.CloseWindow();
            CleanScratch();
        }
    }

    int Loop()
    {
        var frame = 0;
        while (true)
        {
            // True for one frame per request, so a refused close leaves the loop running and the
            // next request is judged anew.
            if (Raylib.WindowShouldClose())
            {
                // Closing with changes not kept asks once more: nothing is lost by a slip.
                if (!editor.Unsaved || editor.Untouched || closeAsked) break;
                closeAsked = true;
                Say("This level has changes that are not saved: Ctrl+S saves them; close again to leave without saving.", bad: true);
            }
            frame++;
            if (ui.Hit(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            ui.BeginFrame();
            // Comes before the Running checks below, so the frame that notices the end of a
            // test-play already takes input again.
            PollRuns();
            // While a drag goes on the outlines follow the mouse at once and the built course a few times a second.
            if ((editor != builtEditor || editor.Version != builtVersion) && (drag == DragKind.None || Raylib.GetTime() - builtAt > 0.12)) Rebuild();
            var layout = Layout.Of(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var captured = false;
            // During a test-play or with the open list showing, keys are ignored, so the level
            // cannot change underneath.
            if (!Running && !opening)
            {
                Keys();
                // The panels take clicks first; the top view only what they leave.
                captured = ui.Inside(layout.Panel) || ui.Inside(layout.Side);
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(EditorUi.Panel);
            DrawTop(layout, interact: !Running && !captured && !opening);
            DrawRace(layout);
            // The panels are still drawn behind the open list but do not react; the block is
            // lifted before the list itself is drawn.
            ui.Blocked = opening;
            DrawPanel(layout);
            DrawSide(layout);
            ui.Blocked = false;
            DrawStatus(layout);
            if (opening && !Running) DrawOpenList(layout);
            if (Running) DrawRunning();
            // Counted from 1, so a limit of 3 draws three full frames, and the screenshot is taken
            // from the last.
            var last = Frames is { } n && frame >= n;
            if (last && ScreenshotPath is { } path)
            {
                // Read before the picture is shown: the back buffer holds this frame until then.
                Rlgl.DrawRenderBatchActive();
                shotFailed = !Screenshot(path);
            }
            Raylib.EndDrawing();
            if (last) break;
        }
        // A failed screenshot turns into exit code 1, so a script can notice it.
        return shotFailed ? 1 : 0;
    }

    /// <summary>
    /// Time of the last rebuild. During a drag the next one waits until more than 0.12 seconds have
    /// passed, about eight a second at most.
    /// </summary>
    double builtAt;
    LevelEditor? builtEditor;

    void Rebuild()
    {
        builtAt = Raylib.GetTime();
        // Recorded before the build, so a level that cannot be built is not tried again each frame
        // but only after its next change.
        builtEditor = editor;
        builtVersion = editor.Version;
        buildProblem = preview.Rebuild(editor.Level);
        topDirty = raceDirty = true;
        // FitView clears the request itself. It reads the level rather than the built world, so it
        // works after a failed build too.
        if (fitPending) FitView();
    }

    /// <summary>Where each part of the window goes at this size.</summary>
    readonly record struct Layout(Rectangle Panel, Rectangle Top, Rectangle Side, Rectangle Race)
    {
        /// <summary>
        /// The panels have fixed widths and the top view gets the rest: at 1280 by 860 it starts at
        /// 330 and is 600 wide, and the side panel starts at 930. The race view is always 330 by
        /// 247.5.
        /// </summary>
        public static Layout Of(int w, int h)
        {
            var side = new Rectangle(w - SideWidth, 0, SideWidth, h);
            var race = new Rectangle(side.X + 10, 10, SideWidth - 20, (SideWidth - 20) * 3 / 4f);
            return new Layout(new Rectangle(0, 0, PanelWidth, h), new Rectangle(PanelWidth, 0, w - PanelWidth - SideWidth, h), side, race);
        }
    }

    void Keys()
    {
        // While a text field has the keyboard, letters such as B and F and the Delete key must not
        // act as commands.
        if (EditingText) { NameKeys(); return; }
        var ctrl = ui.Ctrl;
        var shift = ui.Shift;
        if (ctrl && ui.Hit(KeyboardKey.Z)) { if (shift) DoRedo(); else DoUndo(); }
        if (ctrl && ui.Hit(KeyboardKey.Y)) DoRedo();
        if (ctrl && ui.Hit(KeyboardKey.S)) Save();
        if (ctrl && ui.Hit(KeyboardKey.O)) ShowOpenList();
        if (ctrl && ui.Hit(KeyboardKey.N)) NewLevel();
        if (ctrl && ui.Hit(KeyboardKey.D) && editor.Selection.Kind == ProblemPlace.Board) CopySelectedBoard();
        if (!ctrl && ui.Hit(KeyboardKey.B)) AddBoardAtEnd();
        if (!ctrl && ui.Hit(KeyboardKey.F)) FitView();
        if (ui.Hit(KeyboardKey.Delete)) RemoveSelected();
        if (ui.Hit(KeyboardKey.Tab)) PickNext(shift ? -1 : 1);
        if (ui.Hit(KeyboardKey.Escape)) editor.Selection = EditorSelection.None;
        if (ui.Hit(KeyboardKey.F5)) StartTestPlay();
        if (ui.Hit(KeyboardKey.F6)) StartSimulation();
        // Half a unit, the same grid a drag snaps to, or two units with Shift.
        var step = shift ? 2f : 0.5f;
        // Opposite arrows pressed together cancel out to 0, which counts as no nudge.
        var dx = Pressed(KeyboardKey.Right) - Pressed(KeyboardKey.Left);
        var dz = Pressed(KeyboardKey.Up) - Pressed(KeyboardKey.Down);
        if (dx != 0 || dz != 0)
        {
            Nudge(dx * step, dz * step);
            nudging = true;
        }
        else if (nudging && !ArrowHeld())
        {
            // A held arrow is one step of the history; the next press is another.
            editor.EndGesture();
            nudging = false;
        }
    }

    int Pressed(KeyboardKey k) => ui.Hit(k) ? 1 : 0;

    /// <summary>
    /// True from the first nudge until all arrows are up, so the gesture is ended once and not on
    /// each idle frame.
    /// </summary>
    bool nudging;

    static bool ArrowHeld() => Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.Down);

    void Nudge(float dx, float dz)
    {
        var s = editor.Selection;
        if (s.Kind == ProblemPlace.Board)
        {
            var b = editor.Level.Boards[s.Index];
            // Adds to the current offset without snapping, so a board off the grid keeps its odd
            // fraction. The key names the item, so repeated nudges of one board share it until the
            // gesture ends.
            editor.Do(new MoveBoard(s.Index, b.Offset + new Vector2(dx, dz)), $"nudge-board-{s.Index}");
        }
        else if (s.Kind == ProblemPlace.Racer)
        {
            var r = editor.Level.Racers[s.Index];
            // The second step goes into Z here, as a racer's position has three parts; its height
            // stays.
            editor.Do(new SetRacer(s.Index, r with { Position = r.Position + new Vector3(dx, 0, dz) }), $"nudge-racer-{s.Index}");
        }
    }

    void PickNext(int by)
    {
        var items = new List<EditorSelection>();
        for (var i = 0; i < editor.Level.Boards.Count; i++) items.Add(new(ProblemPlace.Board, i));
        for (var i = 0; i < editor.Level.Racers.Count; i++) items.Add(new(ProblemPlace.Racer, i));
        if (items.Count == 0) return;
        var at = items.IndexOf(editor.Selection);
        // Boards come first, then racers, and the ends wrap round. With 5 items and nothing
        // picked, forwards gives (-1 + 1 + 5) % 5 = 0, the first, and backwards (0 - 1 + 5) % 5 =
        // 4, the last. Adding the count keeps the remainder from going negative.
        editor.Selection = items[((at < 0 ? (by > 0 ? -1 : 0) : at) + by + items.Count) % items.Count];
    }

    void DoUndo()
    {
        // False means that there was nothing to undo, and the old status message stays.
        if (editor.Undo()) Say("Undone.");
    }

    void DoRedo()
    {
        if (editor.Redo()) Say("Redone.");
    }

    void Save()
    {
        try
        {
            // Problems do not stop a save, so unfinished work can be kept; the message then says
            // that the game will skip the level.
            var path = editor.Save(LevelsFolder);
            // Later changes earn a warning of their own when the window is closed.
            closeAsked = false;
            var problems = editor.Problems.Count;
            Say(problems == 0 ? $"Saved {path}." : $"Saved {path}; the game will skip it until the {problems} problem(s) on the right are fixed.", bad: problems > 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"Not saved: {e.Message}", bad: true);
        }
    }

    void AddBoardAtEnd()
    {
        editor.Do(new AddBoard());
        // Picks the last board of the list, read after the command has run so that the count
        // includes the new one.
        editor.Selection = new(ProblemPlace.Board, editor.Level.Boards.Count - 1);
        fitPending = true;
    }

    void CopySelectedBoard()
    {
        // Needs a board to be selected, as its index is used unchecked; Keys tests that before
        // calling.
        editor.Do(new CopyBoard(editor.Selection.Index));
        editor.Selection = new(ProblemPlace.Board, editor.Level.Boards.Count - 1);
        fitPending = true;
    }

    void RemoveSelected()
    {
        var s = editor.Selection;
        // The last remaining board is not removed, and then the selection stays as well.
        if (s.Kind == ProblemPlace.Board && editor.Level.Boards.Count > 1) editor.Do(new RemoveBoard(s.Index));
        else if (s.Kind == ProblemPlace.Racer) editor.Do(new RemoveRacer(s.Index));
        else return;
        // Indices after the removed item have shifted, so the old selection would point at another
        // item or past the end.
        editor.Selection = EditorSelection.None;
    }

    void DrawStatus(Layout l)
    {
        var y = l.Top.Y + l.Top.Height - 30;
        Raylib.DrawRectangle((int)l.Top.X, (int)y, (int)l.Top.Width, 30, new RColor(18, 20, 30, 220));
        // Once a message has run out, the strip goes back to the mouse and key hints, with a
        // shorter text when the view is under 760 pixels wide.
        if (Raylib.GetTime() < statusUntil && status.Length > 0)
            ui.LabelFit(l.Top.X + 10, y + 6, l.Top.Width - 20, status, 16, statusBad ? EditorUi.Bad : EditorUi.Good);
        else
            ui.LabelFit(l.Top.X + 10, y + 6, l.Top.Width - 20,
                l.Top.Width >= 760
                    ? "drag: move  ·  edges: resize  ·  arrows: nudge  ·  wheel: zoom  ·  Ctrl+D: copy  ·  Ctrl+Z/Y: undo/redo"
                    : "drag: move · edges: resize · arrows: nudge · wheel: zoom · Ctrl+Z/Y: undo/redo", 14, EditorUi.Dim);
    }

    static bool Screenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            // A bare file name resolves against the current directory; a missing folder is created
            // first because the export would not do it.
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            // Reads the frame just drawn, so the caller must flush the batch before and end the
            // drawing after. The image lives outside the garbage collector's reach and has to be
            // unloaded by hand.
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Console.Error.WriteLine($"FizzoRace: the screenshot could not be written to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"FizzoRace: the screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
