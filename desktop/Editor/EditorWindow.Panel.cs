/*
 * Draws the editor's left panel and right side and, in the same pass, turns mouse presses on them
 * into edits. Each widget is drawn and tested at once, so the first one drawn that takes a press
 * keeps it from the later ones. Changes to the level go through editor.Do as commands, while row
 * clicks set editor.Selection, which decides the fields DrawSide shows. Typed text lives in one
 * shared draft: TextBox starts it, NameKeys feeds it and CommitName turns it into a command. Red
 * marks come from editor.Problems, matched by place, index and the message's first word.
 */
using System.Globalization;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop.Editor;

sealed partial class EditorWindow
{
    enum TextKind { None, Name, Background }

    /// <summary>
    /// Names the one box being typed into; None means that the draft's content is not in use.
    /// </summary>
    TextKind editing;
    bool EditingText => editing != TextKind.None;
    /// <summary>
    /// Serves the background box as well as the name, so a draft has to be committed or dropped
    /// before the other box begins.
    /// </summary>
    readonly TextField nameDraft = new();

    /// <summary>A one-line box: a click starts typing into it (the old text selected), Enter, Tab or a click elsewhere keeps it, Esc drops it.</summary>
    void TextBox(Rectangle box, TextKind kind, string value)
    {
        var on = editing == kind;
        Raylib.DrawRectangleRec(box, on ? new RColor(50, 56, 80, 255) : new RColor(40, 45, 64, 255));
        Raylib.DrawRectangleLinesEx(box, 1f, on ? EditorUi.Accent : EditorUi.PanelLine);
        if (on && nameDraft.AllSelected)
            Raylib.DrawRectangle((int)box.X + 5, (int)box.Y + 4, (int)Math.Min(ui.Measure(nameDraft.Text, 16) + 2, box.Width - 10), 18, new RColor(60, 90, 160, 255));
        // The caret shows for half a second and hides for half: at 1.2 s the doubled time
        // truncates to 2, even, so it shows; at 1.7 s it is 3 and hides.
        var shown = on ? nameDraft.Text + (!nameDraft.AllSelected && (int)(Raylib.GetTime() * 2) % 2 == 0 ? "|" : "") : value;
        ui.LabelFit(box.X + 6, box.Y + 4, box.Width - 12, shown, 16);
        // A press that an earlier widget took, or that a pop-up holds, neither starts nor ends
        // typing here.
        if (!ui.Free) return;
        if (ui.Inside(box))
        {
            if (on) nameDraft.Deselect();
            else
            {
                // The other box's draft is committed before Begin replaces the shared text.
                // CommitName also resets editing to None, so the new kind must be set after it.
                if (editing != TextKind.None) CommitName();
                editing = kind;
                nameDraft.Begin(value);
            }
            ui.Taken = true;
        }
        else if (on) CommitName();
    }

    /// <summary>
    /// At most two decimals and a point in every culture: 2 gives "2" and 1.5 gives "1.5".
    /// </summary>
    static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    static string KindName(LevelKind k) => k.ToString().ToLowerInvariant();

    /// <summary>
    /// Matches the exact hex text, so a colour one step away from a named one shows as its hex
    /// code.
    /// </summary>
    static string ColourName(Engine.Color c) => LevelJson.Hex(c) switch
    {
        "#FFEB04" => "yellow",
        "#0072B2" => "blue",
        "#D55E00" => "vermilion",
        "#CC79A7" => "purple",
        "#009E73" => "green",
        var hex => hex,
    };

    void DrawPanel(Layout l)
    {
        var p = l.Panel;
        Raylib.DrawRectangleRec(p, EditorUi.Panel);
        Raylib.DrawLineEx(new Vector2(p.X + p.Width, 0), new Vector2(p.X + p.Width, p.Height), 1f, EditorUi.PanelLine);
        // y is a running cursor: each row draws at it and then adds its own height, so a new row
        // must move it on for what follows.
        float x = 14, w = p.Width - 28, y = 12;
        ui.Label(x, y, "Level editor", 24, EditorUi.Text);
        if (ui.Button(new Rectangle(x + w - 128, y + 2, 60, 26), "New")) NewLevel();
        if (ui.Button(new Rectangle(x + w - 62, y + 2, 62, 26), "Open")) ShowOpenList();
        y += 32;
        ui.LabelFit(x, y, w, $"{editor.Id}.json{(editor.Unsaved ? "  (not saved)" : "  (saved)")}", 15, editor.Unsaved ? EditorUi.Accent : EditorUi.Dim);
        y += 26;

        // Read after the New button, which may just have put another LevelEditor in editor.
        var level = editor.Level;
        ui.Section(x, y, w, "Level");
        y += 30;
        ui.Label(x, y + 4, "Name", 16, EditorUi.Dim);
        TextBox(new Rectangle(x + 70, y, w - 70, 26), TextKind.Name, level.Name);
        y += 32;
        var t = ui.Stepper(x, y, w, "Type", KindName(level.Type));
        // Adding 3 keeps the remainder from going negative: kind 0 stepped by -1 gives 2 % 3 = 2,
        // and kind 2 stepped by +1 gives 6 % 3 = 0. This relies on three kinds numbered from 0.
        if (t != 0) editor.Do(new SetType((LevelKind)(((int)level.Type + t + 3) % 3)));
        y += 32;
        // The palette's colours one after another, or any colour typed in the box between.
        ui.Label(x, y + 4, "Background", 16, EditorUi.Dim);
        Raylib.DrawRectangle((int)(x + 96), (int)y + 3, 20, 20, SceneRendererColour(level.Background));
        var bg = 0;
        // Laid out from the right edge with gaps of 2: this button spans w-152 to w-126, the box
        // w-124 to w-28 and the plus button w-26 to w.
        if (ui.Button(new Rectangle(x + w - 26 - 96 - 26 - 4, y, 26, 26), "-")) bg = -1;
        TextBox(new Rectangle(x + w - 26 - 96 - 2, y, 96, 26), TextKind.Background, LevelJson.Hex(level.Background));
        if (ui.Button(new Rectangle(x + w - 26, y, 26, 26), "+")) bg = 1;
        if (bg != 0) editor.Do(new SetBackground(RacerPalette.Next(RacerPalette.Backgrounds, level.Background, bg)));
        y += 32;
        var loop = ui.Stepper(x, y, w, "Loop distance", level.DistanceToCloseLoop.ToString(CultureInfo.InvariantCulture), Bad("distanceToCloseLoop"));
        // The clamp also pulls in a value that was out of range before the press: 35 stepped down
        // becomes 34 and then 20.
        if (loop != 0) editor.Do(new SetLoopDistance(Math.Clamp(level.DistanceToCloseLoop + loop, 1, 20)));
        y += 32;
        ui.Label(x, y + 4, "Fill loops", 16, EditorUi.Dim);
        var half = (w - 90) / 2f;
        if (ui.Button(new Rectangle(x + 90, y, half - 3, 26), "ring by ring", on: level.FillLoopWithCenter)) editor.Do(new SetFillMode(true));
        if (ui.Button(new Rectangle(x + 90 + half + 3, y, half - 3, 26), "by column", on: !level.FillLoopWithCenter)) editor.Do(new SetFillMode(false));
        y += 40;

        ui.Section(x, y, w, $"Boards in course order ({level.Boards.Count})");
        y += 30;
        // Seven rows at most, so that a long course does not push the racers' rows down into the
        // buttons at the foot.
        var shownBoards = Math.Min(level.Boards.Count, 7);
        for (var i = 0; i < shownBoards; i++)
        {
            var b = level.Boards[i];
            var row = new Rectangle(x, y, w, 24);
            var picked = editor.Selection == new EditorSelection(ProblemPlace.Board, i);
            var bad = editor.Problems.Any(q => q.Place == ProblemPlace.Board && q.Index == i);
            if (picked) Raylib.DrawRectangleRec(row, new RColor(70, 64, 30, 255));
            ui.Label(x + 6, y + 3, $"{i + 1}.  {N(b.Columns)} x {N(b.Rows)}   need {b.BubblesNeed}", 16, bad ? EditorUi.Bad : EditorUi.Text);
            if (ui.Free && ui.Inside(row)) { editor.Selection = new(ProblemPlace.Board, i); ui.Taken = true; }
            y += 25;
        }
        if (level.Boards.Count > shownBoards) { ui.Label(x + 6, y + 2, $"… and {level.Boards.Count - shownBoards} more (pick them in the view)", 14, EditorUi.Dim); y += 22; }
        y += 4;
        var bw = (w - 8) / 3f;
        var boardPicked = editor.Selection.Kind == ProblemPlace.Board;
        if (ui.Button(new Rectangle(x, y, bw, 26), "Add (B)", level.Boards.Count < LevelFileReader.MaxBoards)) AddBoardAtEnd();
        if (ui.Button(new Rectangle(x + bw + 4, y, bw, 26), "Copy", boardPicked && level.Boards.Count < LevelFileReader.MaxBoards)) CopySelectedBoard();
        // The last board cannot be removed from here, so the button leaves a level with at least
        // one.
        if (ui.Button(new Rectangle(x + 2 * (bw + 4), y, bw, 26), "Remove", boardPicked && level.Boards.Count > 1)) RemoveSelected();
        y += 30;
        // Means a board only while boardPicked holds, since the selection's index may belong to a
        // racer; both buttons below test that first.
        var i0 = editor.Selection.Index;
        // The selection moves along with the board: board index 2 moved earlier becomes index 1,
        // and a second click moves the same board again.
        if (ui.Button(new Rectangle(x, y, bw, 26), "Earlier", boardPicked && i0 > 0)) { editor.Do(new MoveBoardInChain(i0, -1)); editor.Selection = new(ProblemPlace.Board, i0 - 1); }
        if (ui.Button(new Rectangle(x + bw + 4, y, bw, 26), "Later", boardPicked && i0 < level.Boards.Count - 1)) { editor.Do(new MoveBoardInChain(i0, 1)); editor.Selection = new(ProblemPlace.Board, i0 + 1); }
        if (ui.Button(new Rectangle(x + 2 * (bw + 4), y, bw, 26), "Lay out", level.Boards.Count > 1)) editor.Do(new LayOutChain());
        y += 40;

        ui.Section(x, y, w, $"Racers ({level.Racers.Count})");
        y += 30;
        for (var i = 0; i < level.Racers.Count && i < 6; i++)
        {
            var r = level.Racers[i];
            var row = new Rectangle(x, y, w, 24);
            var picked = editor.Selection == new EditorSelection(ProblemPlace.Racer, i);
            var bad = editor.Problems.Any(q => q.Place == ProblemPlace.Racer && q.Index == i);
            if (picked) Raylib.DrawRectangleRec(row, new RColor(70, 64, 30, 255));
            Raylib.DrawCircle((int)(x + 14), (int)(y + 12), 7, SceneRendererColour(r.Color));
            ui.Label(x + 28, y + 3, $"{(r.Kind == RacerKind.Player ? "Player" : "Rival")}   speed {N(r.MaxSpeed)}", 16, bad ? EditorUi.Bad : EditorUi.Text);
            if (ui.Free && ui.Inside(row)) { editor.Selection = new(ProblemPlace.Racer, i); ui.Taken = true; }
            y += 25;
        }
        y += 4;
        var hw = (w - 4) / 2f;
        // A level without its player gets one first.
        var hasPlayer = level.Racers.Any(r => r.Kind == RacerKind.Player);
        // Without a player the button is enabled whatever the number of rivals; with one, the
        // limit on opponents applies.
        if (ui.Button(new Rectangle(x, y, hw, 26), hasPlayer ? "Add rival" : "Add player", !hasPlayer || level.OpponentCount < GameLimits.MaxOpponents))
        {
            editor.Do(new AddRacer(hasPlayer ? RacerKind.Computer : RacerKind.Player));
            // Counts through editor.Level again instead of the local level, which was read before
            // the command ran.
            editor.Selection = new(ProblemPlace.Racer, editor.Level.Racers.Count - 1);
        }
        if (ui.Button(new Rectangle(x + hw + 4, y, hw, 26), "Remove", editor.Selection.Kind == ProblemPlace.Racer)) RemoveSelected();

        // The actions, at the bottom.
        var by = p.Height - 76;
        Raylib.DrawLineEx(new Vector2(x, by - 8), new Vector2(x + w, by - 8), 1f, EditorUi.PanelLine);
        if (ui.Button(new Rectangle(x, by, hw, 28), "Undo (Ctrl+Z)", editor.CanUndo)) DoUndo();
        if (ui.Button(new Rectangle(x + hw + 4, by, hw, 28), "Redo (Ctrl+Y)", editor.CanRedo)) DoRedo();
        by += 34;
        var tw = (w - 8) / 3f;
        // Save stays enabled at all times; the last argument merely highlights it while there are
        // unsaved changes.
        if (ui.Button(new Rectangle(x, by, tw, 30), "Save", true, editor.Unsaved)) Save();
        if (ui.Button(new Rectangle(x + tw + 4, by, tw, 30), "Play (F5)", !Running)) StartTestPlay();
        if (ui.Button(new Rectangle(x + 2 * (tw + 4), by, tw, 30), "Simulate", simulation is null)) StartSimulation();
    }

    /// <summary>
    /// Field marks depend on the problem's message starting with the field's name, case included.
    /// Rewording such a message leaves the check listed but takes the red mark off its stepper.
    /// </summary>
    bool Bad(string field) => editor.Problems.Any(q => q.Place == ProblemPlace.Level && q.Message.StartsWith(field, StringComparison.Ordinal));

    static RColor SceneRendererColour(Engine.Color c) => Desktop.Rendering.SceneRenderer.ToRl(c);

    void NameKeys()
    {
        // Several characters can arrive between two frames, so the queue is read until it returns
        // 0. Each is a code point, which may need two UTF-16 units, hence the conversion to a
        // string.
        int c;
        while ((c = Raylib.GetCharPressed()) > 0) nameDraft.Type(char.ConvertFromUtf32(c));
        if (ui.Hit(KeyboardKey.Backspace)) nameDraft.Backspace();
        // These keys just drop the selection; there is no caret movement within the text.
        if (ui.Hit(KeyboardKey.Left) || ui.Hit(KeyboardKey.Right) || ui.Hit(KeyboardKey.End)) nameDraft.Deselect();
        if (ui.Hit(KeyboardKey.Enter) || ui.Hit(KeyboardKey.KpEnter) || ui.Hit(KeyboardKey.Tab)) CommitName();
        // Leaves without a command, so the level keeps its old value; the next Begin starts the
        // draft anew.
        if (ui.Hit(KeyboardKey.Escape)) editing = TextKind.None;
    }

    void CommitName()
    {
        // Kept aside because editing is cleared first, which ends the typing whether or not the
        // text is accepted. A blank name changes nothing and says nothing, while an unreadable
        // colour gives a message and leaves the background as it was.
        var kind = editing;
        editing = TextKind.None;
        var text = nameDraft.Text.Trim();
        if (kind == TextKind.Name && text.Length > 0) editor.Do(new SetName(text));
        if (kind != TextKind.Background) return;
        if (Engine.Color.TryParseHex(text, out var colour)) editor.Do(new SetBackground(colour));
        else Say($"\"{text}\" is not a colour: type it as #RRGGBB (or #RRGGBBAA).", bad: true);
    }

    /// <summary>The right side under the race view: the picked item's fields, the checks, the simulation.</summary>
    void DrawSide(Layout l)
    {
        var s = l.Side;
        Raylib.DrawRectangle((int)s.X, (int)(l.Race.Y + l.Race.Height + 4), (int)s.Width, (int)s.Height, EditorUi.Panel);
        Raylib.DrawLineEx(new Vector2(s.X, 0), new Vector2(s.X, s.Height), 1f, EditorUi.PanelLine);
        float x = s.X + 14, w = s.Width - 28, y = l.Race.Y + l.Race.Height + 12;
        var level = editor.Level;
        var sel = editor.Selection;
        if (sel.Kind == ProblemPlace.Board)
        {
            var i = sel.Index;
            // The selected index must exist in the list or this throws, so code that removes items
            // or replaces the level has to keep the selection valid.
            var b = level.Boards[i];
            ui.Section(x, y, w, $"Board {i + 1}");
            y += 30;
            // Holding Shift makes a step five times as large.
            var shift = ui.Shift ? 5 : 1;
            int d;
            // Fractional sides are rounded up before the step: 4.5 columns go to 6 with plus and
            // to 4 with minus. Building on the copy b is sound because one press is taken by one
            // stepper, so a frame brings one edit from these fields.
            if ((d = ui.Stepper(x, y, w, "Columns", N(b.Columns), Bad(i, "columns"))) != 0) editor.Do(new SetBoard(i, b with { Columns = Math.Clamp(MathF.Ceiling(b.Columns) + d * shift, 1, LevelFileReader.MaxBoardSide) }));
            y += 30;
            if ((d = ui.Stepper(x, y, w, "Rows", N(b.Rows), Bad(i, "rows"))) != 0) editor.Do(new SetBoard(i, b with { Rows = Math.Clamp(MathF.Ceiling(b.Rows) + d * shift, 1, LevelFileReader.MaxBoardSide) }));
            y += 30;
            // A press moves half a unit, or 2.5 with Shift. The offset is two-dimensional, so its
            // Y is the course's z in the row below.
            if ((d = ui.Stepper(x, y, w, "Across (x)", N(b.Offset.X))) != 0) editor.Do(new MoveBoard(i, b.Offset + new Vector2(d * 0.5f * shift, 0)));
            y += 30;
            if ((d = ui.Stepper(x, y, w, "Along (z)", N(b.Offset.Y))) != 0) editor.Do(new MoveBoard(i, b.Offset + new Vector2(0, d * 0.5f * shift)));
            y += 30;
            // Part columns and rows count as whole ones: 4.5 by 3 gives 5 * 3 = 15.
            var count = (int)(MathF.Ceiling(b.Columns) * MathF.Ceiling(b.Rows));
            // Held at 0 from below but not at the count from above; a larger need is still set,
            // and turns red if a check names it.
            if ((d = ui.Stepper(x, y, w, $"Need (of {count})", b.BubblesNeed.ToString(CultureInfo.InvariantCulture), Bad(i, "bubblesNeed"))) != 0)
                editor.Do(new SetBoard(i, b with { BubblesNeed = Math.Max(0, b.BubblesNeed + d * shift) }));
            y += 36;
        }
        else if (sel.Kind == ProblemPlace.Racer)
        {
            var i = sel.Index;
            var r = level.Racers[i];
            ui.Section(x, y, w, $"Racer {i + 1}");
            y += 30;
            var shift = ui.Shift ? 5 : 1;
            int d;
            // There are two kinds, so minus and plus both switch to the other one.
            if (ui.Stepper(x, y, w, "Kind", r.Kind == RacerKind.Player ? "player" : "computer") != 0)
                editor.Do(new SetRacer(i, r with { Kind = r.Kind == RacerKind.Player ? RacerKind.Computer : RacerKind.Player }));
            y += 30;
            if ((d = ui.Stepper(x, y, w, "Colour", ColourName(r.Color))) != 0) editor.Do(new SetRacer(i, r with { Color = RacerPalette.Next(RacerPalette.All, r.Color, d) }));
            Raylib.DrawCircle((int)(x + 78), (int)y + 13, 8, SceneRendererColour(r.Color));
            y += 30;
            if ((d = ui.Stepper(x, y, w, "Across (x)", N(r.Position.X))) != 0) editor.Do(new SetRacer(i, r with { Position = r.Position + new Vector3(d * 0.5f * shift, 0, 0) }));
            y += 30;
            if ((d = ui.Stepper(x, y, w, "Along (z)", N(r.Position.Z))) != 0) editor.Do(new SetRacer(i, r with { Position = r.Position + new Vector3(0, 0, d * 0.5f * shift) }));
            y += 30;
            // Fixed steps of 15 degrees, which Shift does not change, stopping at -360 and 360
            // instead of wrapping round.
            if ((d = ui.Stepper(x, y, w, "Heading (degrees)", N(r.Heading), Bad(i, "heading", racer: true))) != 0) editor.Do(new SetRacer(i, r with { Heading = Math.Clamp(r.Heading + d * 15f, -360, 360) }));
            y += 30;
            // The result is rounded to tenths so that float errors do not pile up over many
            // presses: 3.14 plus 0.1 is 3.24, kept as 3.2.
            if ((d = ui.Stepper(x, y, w, "Top speed", N(r.MaxSpeed), Bad(i, "maxSpeed", racer: true))) != 0)
                editor.Do(new SetRacer(i, r with { MaxSpeed = Math.Clamp(MathF.Round((r.MaxSpeed + d * 0.1f * shift) * 10f) / 10f, 0.1f, 50f) }));
            y += 30;
            if ((d = ui.Stepper(x, y, w, "Turning", N(r.RotationSpeed))) != 0) editor.Do(new SetRacer(i, r with { RotationSpeed = Math.Clamp(r.RotationSpeed + d * shift, 0, 100) }));
            y += 36;
        }
        else
        {
            ui.Label(x, y, "Click a board or a racer to change it.", 15, EditorUi.Dim);
            y += 30;
        }

        var problems = editor.Problems;
        // Counts both lists in full, even when the loops below stop early for lack of room.
        ui.Section(x, y, w, problems.Count == 0 && openErrors.Count == 0 ? "Checks: all pass" : $"Checks: {problems.Count + openErrors.Count} to fix");
        y += 30;
        foreach (var e in openErrors)
        {
            y = Wrapped(x, y, w, "Not opened: " + e, EditorUi.Bad);
            // Tested after drawing, so at least one text of each list appears; the 120 leaves room
            // for the simulation's part.
            if (y > s.Height - 120) break;
        }
        foreach (var q in problems)
        {
            // Remembers where the text began, so that each of its wrapped lines can be clicked.
            // Level problems have no item to select and take no click.
            var top = y;
            y = Wrapped(x, y, w, q.ToString(), EditorUi.Bad);
            if (ui.Free && ui.Mouse.X >= x && ui.Mouse.Y >= top && ui.Mouse.Y < y && q.Place != ProblemPlace.Level)
            {
                editor.Selection = new(q.Place, q.Index);
                ui.Taken = true;
            }
            if (y > s.Height - 120) break;
        }
        if (problems.Count == 0 && openErrors.Count == 0) y = Wrapped(x, y, w, "The game will play this level as it is.", EditorUi.Good);

        // The simulation's lines are wrapped whole (they were cut at the panel's edge), from as high
        // up the panel's foot as they need.
        var simulation = SimulationShown(SimulationLines(), w, t => ui.Measure(t, 15));
        // Sits at the foot unless the checks reach lower, in which case it follows them. With
        // height 800 and 3 lines it starts at 800 - 38 - 57 = 705, and the lines run from 733 to
        // 790.
        var sy = Math.Max(y + 8, s.Height - 38 - 19 * simulation.Count);
        ui.Section(x, sy, w, "Simulation (F6)");
        sy += 28;
        foreach (var line in simulation) { ui.Label(x, sy, line, 15, EditorUi.Text); sy += 19; }
    }

    /// <summary>The simulation's texts as the panel's foot shows them, <paramref name="width"/> wide: every word, wrapped.</summary>
    internal static List<string> SimulationShown(IEnumerable<string> texts, float width, Func<string, float> measure)
    {
        // Each text starts a line of its own, and an empty text adds none.
        var lines = new List<string>();
        foreach (var text in texts) lines.AddRange(EditorUi.WrapWords(text, width, measure));
        return lines;
    }

    /// <summary>What the simulation's part of the panel says before F6 is pressed.</summary>
    internal const string SimulationIntro = "Press F6: 20 races of this level with the player autoplayed, in the background.";

    /// <summary>
    /// Boards and racers are numbered separately, so the place must match too, or board 2's problem
    /// would also mark racer 2.
    /// </summary>
    bool Bad(int index, string field, bool racer = false) =>
        editor.Problems.Any(q => q.Place == (racer ? ProblemPlace.Racer : ProblemPlace.Board) && q.Index == index && q.Message.StartsWith(field, StringComparison.Ordinal));

    /// <summary>Draws <paramref name="text"/> wrapped to <paramref name="width"/>; returns the y under it.</summary>
    float Wrapped(float x, float y, float width, string text, RColor colour)
    {
        // Measured at 15, the size the label is drawn in; the two must change together or lines
        // will overrun the width.
        foreach (var line in EditorUi.WrapWords(text, width, t => ui.Measure(t, 15)))
        {
            ui.Label(x, y, line, 15, colour);
            y += 19;
        }
        // Adds a gap of 4 after the text: two lines end 2 * 19 + 4 = 42 below the start.
        return y + 4;
    }
}
