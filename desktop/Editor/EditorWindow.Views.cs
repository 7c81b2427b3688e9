/*
 * Shows the course from above and from the player's start, and turns the mouse into edits of the
 * level. ToWorld and ToPixel map between window pixels and the ground plane from the shared
 * viewCentre and viewHeight, and drawing, hit tests and drags all go through them. Each frame
 * DrawTop handles input first, renders the 3D picture into a texture if it is marked dirty, and
 * then draws the outlines over it. A drag starts in BeginDrag, which keeps the item as it was,
 * goes on in ContinueDrag, which sends a fresh command each frame, and ends with EndGesture when
 * the button is released.
 */
using Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop.Editor;

sealed partial class EditorWindow
{
    /// <summary>
    /// A point on the ground: its Y holds the world's Z, as in each Vector2 that ToWorld returns.
    /// </summary>
    Vector2 viewCentre;
    /// <summary>
    /// Height of the camera above the course; a greater height shows more of it. The wheel keeps it
    /// between 8 and 2000, while FitView sets whatever the course needs.
    /// </summary>
    float viewHeight = 60f;
    /// <summary>
    /// Asks the next Rebuild to frame the course, for changes that add boards or open another
    /// level.
    /// </summary>
    bool fitPending = true;
    /// <summary>
    /// The top view's rectangle at the last draw; a change of its size makes a new texture and
    /// frames the course again.
    /// </summary>
    Rectangle lastTop;

    /// <summary>
    /// Pan belongs to the right and middle buttons, the kinds after it to the left one.
    /// </summary>
    internal enum DragKind { None, Pan, MoveBoard, Columns, Rows, Corner, MoveRacer, Turn }

    /// <summary>
    /// While this is not None, the frame loop also rebuilds the course less often.
    /// </summary>
    DragKind drag;
    int dragIndex;
    Vector2 dragStartWorld;
    Vector2 dragStartMouse;
    /// <summary>
    /// The board or racer as it was when the drag began. Each step is worked out from it and from
    /// the whole distance moved, so rounding never adds up from frame to frame. Only the one that
    /// fits the current drag kind is meaningful.
    /// </summary>
    BoardData dragBoard = null!;
    RacerData dragRacer = null!;
    /// <summary>
    /// Goes into the key of the drag's commands, so each drag has a key of its own while its many
    /// steps share one.
    /// </summary>
    int gestureCount;

    /// <summary>
    /// Tangent of half the field of view: times the camera height it gives half the visible depth
    /// of ground.
    /// </summary>
    static float Tan => MathF.Tan(EditorPreview.TopFieldOfView * Mathf.Deg2Rad * 0.5f);

    /// <summary>
    /// The visible depth of ground divided by the view's pixels. With a Tan of 0.5, a height of 60
    /// shows 60 units, so in a view 600 pixels high one pixel is 0.1 units. The floor of 1 avoids a
    /// division by zero in a flattened window.
    /// </summary>
    float UnitsPerPixel(Rectangle r) => 2f * viewHeight * Tan / MathF.Max(1f, r.Height);

    Vector2 ToWorld(Rectangle r, Vector2 px)
    {
        var k = UnitsPerPixel(r);
        // Pixels grow downwards while Z grows upwards on the screen, hence the minus on the second
        // part; ToPixel undoes exactly this.
        return new Vector2(viewCentre.X + (px.X - r.X - r.Width / 2f) * k, viewCentre.Y - (px.Y - r.Y - r.Height / 2f) * k);
    }

    Vector2 ToPixel(Rectangle r, float x, float z)
    {
        var k = UnitsPerPixel(r);
        return new Vector2(r.X + r.Width / 2f + (x - viewCentre.X) / k, r.Y + r.Height / 2f - (z - viewCentre.Y) / k);
    }

    /// <summary>Frames the whole course, from the racers' start to the finish behind the last board.</summary>
    void FitView()
    {
        fitPending = false;
        var level = editor.Level;
        // Starts inside out, so the first board or racer sets all four edges.
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        foreach (var b in level.Boards)
        {
            var e = ChainLayout.Extent(b);
            x0 = MathF.Min(x0, e.X0); x1 = MathF.Max(x1, e.X1);
            z0 = MathF.Min(z0, e.Z0 - LevelTemplates.FloorLeadIn); z1 = MathF.Max(z1, e.Z1 + 1f + GateTemplates.FinishLength);
        }
        foreach (var r in level.Racers)
        {
            x0 = MathF.Min(x0, r.Position.X - 1); x1 = MathF.Max(x1, r.Position.X + 1);
            z0 = MathF.Min(z0, r.Position.Z - 1); z1 = MathF.Max(z1, r.Position.Z + 1);
        }
        // Still inside out means that there are no boards or racers; a square of 20 units around
        // the origin is framed instead.
        if (x0 > x1) { x0 = -10; x1 = 10; z0 = -10; z1 = 10; }
        // Before the first DrawTop there is no last rectangle, so it is worked out from the
        // window.
        var top = lastTop.Width > 0 ? lastTop : Layout.Of(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).Top;
        // The status strip covers the lowest 30 pixels, so they do not count as room for the
        // course.
        var aspect = top.Width / MathF.Max(1f, top.Height - 30f);
        // Moving the centre towards smaller Z lifts the course on the screen, away from the status
        // strip.
        viewCentre = new Vector2((x0 + x1) / 2f, (z0 + z1) / 2f - 1.5f);
        var halfZ = (z1 - z0) / 2f + 3f;
        var halfX = (x1 - x0) / 2f + 3f;
        // Takes whichever direction needs more height. With halfZ 30, halfX 40 and a view twice as
        // wide as high, it is the larger of 30 and 20, so depth decides; dividing by Tan turns
        // that into a camera height.
        viewHeight = MathF.Max(halfZ, halfX / aspect) / Tan;
        topDirty = true;
    }

    void DrawTop(Layout l, bool interact)
    {
        var r = l.Top;
        if (r.Width != lastTop.Width || r.Height != lastTop.Height)
        {
            // An Id of 0 means that no texture has been made yet. The old one is freed before its
            // handle is overwritten, as nothing else would release it.
            if (topTarget.Id != 0) Raylib.UnloadRenderTexture(topTarget);
            topTarget = Raylib.LoadRenderTexture((int)r.Width, (int)r.Height);
            topDirty = true;
            // A new size of window frames the whole course again.
            lastTop = r;
            FitView();
        }
        lastTop = r;
        if (interact) TopInput(r);
        // Without a built world the flag stays set, so the picture is rendered as soon as there is
        // one.
        if (topDirty && preview.World is { } world)
        {
            topDirty = false;
            preview.PlaceTop(viewCentre, viewHeight);
            Raylib.BeginTextureMode(topTarget);
            scene!.Render(world, (int)r.Width, (int)r.Height);
            Raylib.EndTextureMode();
        }
        var tex = topTarget.Texture;
        // Render textures are stored bottom row first, so the negative source height turns the
        // picture the right way up.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), r, Vector2.Zero, 0f, RColor.White);
        // Outlines of boards beyond the view would otherwise run over the panels beside it.
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        DrawOverlay(r);
        Raylib.EndScissorMode();
        if (buildProblem is not null) ui.LabelFit(r.X + 10, r.Y + 10, r.Width - 20, buildProblem, 16, EditorUi.Bad);
    }

    /// <summary>Board outlines and numbers, the picked item, resize handles, racers' headings, and red where a check points.</summary>
    void DrawOverlay(Rectangle r)
    {
        var level = editor.Level;
        var problems = editor.Problems;
        for (var i = 0; i < level.Boards.Count; i++)
        {
            // Taken from the level and not from the built world, so outlines follow a drag even
            // while the rebuild lags behind.
            var rect = BoardRect(r, level.Boards[i]);
            var picked = editor.Selection == new EditorSelection(ProblemPlace.Board, i);
            var bad = problems.Any(p => p.Place == ProblemPlace.Board && p.Index == i);
            if (bad) Raylib.DrawRectangleLinesEx(Grow(rect, 4), 3f, EditorUi.Bad);
            Raylib.DrawRectangleLinesEx(rect, picked ? 3f : 1.5f, picked ? EditorUi.Accent : new RColor(255, 255, 255, 150));
            var tag = $"{i + 1}";
            Raylib.DrawRectangle((int)rect.X, (int)(rect.Y + rect.Height - 24), (int)ui.Measure(tag, 18) + 10, 24, new RColor(18, 20, 30, 200));
            ui.Label(rect.X + 5, rect.Y + rect.Height - 22, tag, 18, bad ? EditorUi.Bad : picked ? EditorUi.Accent : EditorUi.Text);
            if (picked)
                foreach (var h in Handles(rect)) Raylib.DrawRectangleRec(h.Rect, EditorUi.Accent);
        }
        for (var i = 0; i < level.Racers.Count; i++)
        {
            var racer = level.Racers[i];
            var at = ToPixel(r, racer.Position.X, racer.Position.Z);
            var k = UnitsPerPixel(r);
            // True to scale at 0.7 units, but at least 7 pixels, so a racer can still be seen and
            // picked when zoomed far out.
            var radius = MathF.Max(7f, 0.7f / k);
            var picked = editor.Selection == new EditorSelection(ProblemPlace.Racer, i);
            var bad = problems.Any(p => p.Place == ProblemPlace.Racer && p.Index == i);
            var (sin, cos) = MathF.SinCos(racer.Heading * Mathf.Deg2Rad);
            // Heading 0 points up the screen, towards greater Z, and 90 to the right: sin 1 and
            // cos 0 give (1, 0). BeginDrag works out the same tip for its hit test, so change both
            // together.
            var tip = at + new Vector2(sin, -cos) * (radius + 14f);
            Raylib.DrawLineEx(at, tip, 3f, picked ? EditorUi.Accent : RColor.White);
            Raylib.DrawCircleV(tip, 4f, picked ? EditorUi.Accent : RColor.White);
            Raylib.DrawRing(at, radius, radius + (picked ? 3.5f : 2f), 0, 360, 24, bad ? EditorUi.Bad : picked ? EditorUi.Accent : RColor.White);
        }
    }

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    Rectangle BoardRect(Rectangle view, BoardData b)
    {
        var e = ChainLayout.Extent(b);
        // The top left corner on the screen is the smallest X with the greatest Z, since Z runs
        // upwards; this keeps width and height positive.
        var a = ToPixel(view, e.X0, e.Z1);
        var c = ToPixel(view, e.X1, e.Z0);
        return new Rectangle(a.X, a.Y, c.X - a.X, c.Y - a.Y);
    }

    static IEnumerable<(DragKind Kind, Rectangle Rect)> Handles(Rectangle b)
    {
        const float s = 12f;
        yield return (DragKind.Columns, new Rectangle(b.X + b.Width - s / 2, b.Y + b.Height / 2 - s / 2, s, s));
        yield return (DragKind.Rows, new Rectangle(b.X + b.Width / 2 - s / 2, b.Y - s / 2, s, s));
        yield return (DragKind.Corner, new Rectangle(b.X + b.Width - s / 2, b.Y - s / 2, s, s));
    }

    /// <summary>The picked board's edge under the mouse: its right edge pulls columns, its far edge rows, their corner both.</summary>
    internal static DragKind? EdgeAt(Rectangle b, Vector2 mouse)
    {
        const float reach = 9f;
        // Within 9 pixels of the right edge, and up to 9 beyond the far end, so the corner can be
        // caught from outside too. Where both bands overlap, Corner wins.
        var nearRight = MathF.Abs(mouse.X - (b.X + b.Width)) <= reach && mouse.Y >= b.Y - reach && mouse.Y <= b.Y + b.Height;
        var nearFar = MathF.Abs(mouse.Y - b.Y) <= reach && mouse.X >= b.X && mouse.X <= b.X + b.Width + reach;
        return nearRight && nearFar ? DragKind.Corner : nearRight ? DragKind.Columns : nearFar ? DragKind.Rows : null;
    }

    void TopInput(Rectangle r)
    {
        var mouse = ui.Mouse;
        var inside = Raylib.CheckCollisionPointRec(mouse, r);
        var wheel = Raylib.GetMouseWheelMove();
        if (inside && wheel != 0)
        {
            // The ground under the mouse is taken before and after the zoom and the centre moved
            // by the difference, so that point stays under the mouse. One notch up multiplies the
            // height by 0.88: 60 becomes 52.8.
            var before = ToWorld(r, mouse);
            viewHeight = Math.Clamp(viewHeight * MathF.Pow(0.88f, wheel), 8f, 2000f);
            var after = ToWorld(r, mouse);
            viewCentre += before - after;
            topDirty = true;
        }
        if (inside && (Raylib.IsMouseButtonPressed(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Middle)))
        {
            drag = DragKind.Pan;
            dragStartMouse = mouse;
            dragStartWorld = viewCentre;
        }
        if (drag == DragKind.Pan)
        {
            if (!Raylib.IsMouseButtonDown(MouseButton.Right) && !Raylib.IsMouseButtonDown(MouseButton.Middle)) drag = DragKind.None;
            else
            {
                var k = UnitsPerPixel(r);
                // Measured from where the pan began. The centre moves against the mouse, so the
                // ground seems to be held by it; the signs differ because Z runs up the screen.
                viewCentre = dragStartWorld + new Vector2(-(mouse.X - dragStartMouse.X) * k, (mouse.Y - dragStartMouse.Y) * k);
                topDirty = true;
            }
            // A pan takes the whole input of the frame, so a left click during it neither picks
            // nor moves anything.
            return;
        }
        if (inside && ui.Pressed && !ui.Taken) BeginDrag(r, mouse);
        if (drag == DragKind.None) return;
        if (!Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            drag = DragKind.None;
            // Closes the drag as one step of the history. The release is noticed outside the view
            // as well, since this does not ask where the mouse is.
            editor.EndGesture();
            return;
        }
        ContinueDrag(r, mouse);
    }

    void BeginDrag(Rectangle r, Vector2 mouse)
    {
        var level = editor.Level;
        var world = ToWorld(r, mouse);
        dragStartWorld = world;
        gestureCount++;
        var k = UnitsPerPixel(r);
        // The picked board's handles first, then racers (they stand on boards), then boards.
        if (editor.Selection.Kind == ProblemPlace.Board)
        {
            var i = editor.Selection.Index;
            // Tested against the outline as drawn, for the picked board alone; other boards must
            // be clicked first.
            if (EdgeAt(BoardRect(r, level.Boards[i]), mouse) is { } edge)
            {
                drag = edge;
                dragIndex = i;
                dragBoard = level.Boards[i];
                return;
            }
        }
        // From last to first, because later racers are drawn over earlier ones and the one on top
        // should be hit.
        for (var i = level.Racers.Count - 1; i >= 0; i--)
        {
            var p = level.Racers[i].Position;
            // Four pixels more than the drawn ring; with the 10 added below, the tip still lies 14
            // pixels beyond the ring.
            var radius = MathF.Max(7f, 0.7f / k) + 4f;
            var at = ToPixel(r, p.X, p.Z);
            var (sin, cos) = MathF.SinCos(level.Racers[i].Heading * Mathf.Deg2Rad);
            var tip = at + new Vector2(sin, -cos) * (radius + 10f);
            // Turning needs the racer to be picked already. Otherwise a click on its tip falls
            // through to whatever lies under it.
            if (Vector2.Distance(mouse, tip) < 7f && editor.Selection == new EditorSelection(ProblemPlace.Racer, i))
            {
                drag = DragKind.Turn;
                dragIndex = i;
                dragRacer = level.Racers[i];
                return;
            }
            if (Vector2.Distance(mouse, at) <= radius)
            {
                editor.Selection = new EditorSelection(ProblemPlace.Racer, i);
                drag = DragKind.MoveRacer;
                dragIndex = i;
                dragRacer = level.Racers[i];
                return;
            }
        }
        for (var i = level.Boards.Count - 1; i >= 0; i--)
        {
            if (!Raylib.CheckCollisionPointRec(mouse, BoardRect(r, level.Boards[i]))) continue;
            editor.Selection = new EditorSelection(ProblemPlace.Board, i);
            drag = DragKind.MoveBoard;
            dragIndex = i;
            dragBoard = level.Boards[i];
            return;
        }
        // A click on empty ground clears the selection; drag is still None, so nothing follows.
        editor.Selection = EditorSelection.None;
    }

    /// <summary>
    /// Rounds to the nearest multiple: 1.3 to steps of 0.5 is 2.6, rounded 3, and so 1.5.
    /// </summary>
    static float Snap(float v, float to) => MathF.Round(v / to) * to;

    void ContinueDrag(Rectangle r, Vector2 mouse)
    {
        // The whole way since the press, not since the last frame, to go with the item kept from
        // the start.
        var d = ToWorld(r, mouse) - dragStartWorld;
        var key = $"drag-{gestureCount}";
        var b = dragBoard;
        switch (drag)
        {
            case DragKind.MoveBoard:
                editor.Do(new MoveBoard(dragIndex, new Vector2(Snap(b.Offset.X + d.X, 0.5f), Snap(b.Offset.Y + d.Y, 0.5f))), key);
                break;
            case DragKind.Columns or DragKind.Rows or DragKind.Corner:
                {
                    // The opposite edges stay where they are.
                    var columns = drag == DragKind.Rows ? b.Columns : Math.Clamp(MathF.Round(MathF.Ceiling(b.Columns) + d.X), 1, LevelFileReader.MaxBoardSide);
                    var rows = drag == DragKind.Columns ? b.Rows : Math.Clamp(MathF.Round(MathF.Ceiling(b.Rows) + d.Y), 1, LevelFileReader.MaxBoardSide);
                    // A board grows evenly about its offset, so half the change in size is added
                    // to it. Pulling 4 columns by 2.3 gives 6 and moves the offset by 1: the left
                    // edge stays put and the right one moves by 2. Sides are rounded up first, so
                    // a fractional size counts as whole cells.
                    var offset = b.Offset + new Vector2((columns - MathF.Ceiling(b.Columns)) / 2f, (rows - MathF.Ceiling(b.Rows)) / 2f);
                    editor.Do(new SetBoard(dragIndex, b with { Columns = columns, Rows = rows, Offset = offset }), key);
                    break;
                }
            case DragKind.MoveRacer:
                {
                    var p = dragRacer.Position;
                    // X and Z snap to half units; the height is kept, as the view from above
                    // cannot show it.
                    editor.Do(new SetRacer(dragIndex, dragRacer with { Position = new Vector3(Snap(p.X + d.X, 0.5f), p.Y, Snap(p.Z + d.Y, 0.5f)) }), key);
                    break;
                }
            case DragKind.Turn:
                {
                    var p = dragRacer.Position;
                    var to = ToWorld(r, mouse) - new Vector2(p.X, p.Z);
                    // X comes before Z in Atan2, so 0 degrees is towards greater Z, matching the
                    // drawn tip. A mouse at 40 degrees snaps to 45.
                    var heading = Snap(MathF.Atan2(to.X, to.Y) * Mathf.Rad2Deg, 15f);
                    editor.Do(new SetRacer(dragIndex, dragRacer with { Heading = heading }), key);
                    break;
                }
        }
    }

    void DrawRace(Layout l)
    {
        var r = l.Race;
        // The rectangle's size does not depend on the window, so the texture is made on the first
        // frame and kept.
        if (raceTarget.Id == 0 || raceTarget.Texture.Width != (int)r.Width)
        {
            if (raceTarget.Id != 0) Raylib.UnloadRenderTexture(raceTarget);
            raceTarget = Raylib.LoadRenderTexture((int)r.Width, (int)r.Height);
            raceDirty = true;
        }
        var player = editor.Level.Racers.FirstOrDefault(x => x.Kind == RacerKind.Player);
        // The flag stays set while there is no world or no player racer, so the view is rendered
        // once both exist.
        if (raceDirty && preview.World is { } world && player is not null)
        {
            raceDirty = false;
            preview.PlaceRace(player.Position);
            Raylib.BeginTextureMode(raceTarget);
            scene!.Render(world, (int)r.Width, (int)r.Height);
            Raylib.EndTextureMode();
        }
        var tex = raceTarget.Texture;
        if (player is null) Raylib.DrawRectangleRec(r, new RColor(18, 20, 30, 255));
        else Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), r, Vector2.Zero, 0f, RColor.White);
        Raylib.DrawRectangleLinesEx(r, 1f, EditorUi.PanelLine);
        var caption = player is null ? "Race view: no player racer" : "Race view (the player's start)";
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)ui.Measure(caption, 14) + 16, 24, new RColor(18, 20, 30, 200));
        ui.Label(r.X + 8, r.Y + 5, caption, 14, EditorUi.Text);
    }
}
