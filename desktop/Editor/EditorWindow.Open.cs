using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop.Editor;

sealed partial class EditorWindow
{
    bool opening;
    IReadOnlyList<string> openFiles = [];
    /// <summary>Set when a pick would drop changes not saved: the same pick again goes ahead.</summary>
    string? dropAsked;

    void ShowOpenList()
    {
        openFiles = PlayerLevels.List(LevelsFolder);
        opening = true;
        dropAsked = null;
    }

    /// <summary>Replaces the level being made, asking once first when it has changes not saved.</summary>
    bool MayDrop(string what)
    {
        if (!editor.Unsaved || editor.Untouched || dropAsked == what) return true;
        dropAsked = what;
        Say($"{editor.Id}.json has changes that are not saved: Save them first, or choose again to drop them.", bad: true);
        return false;
    }

    void NewLevel()
    {
        if (!MayDrop("new")) return;
        editor = new LevelEditor();
        openErrors = [];
        fitPending = true;
        dropAsked = null;
        Say("A new level.");
    }

    /// <summary>The list of the player's levels over the top view; a click opens one, Esc or a click beside it closes it.</summary>
    void DrawOpenList(Layout l)
    {
        var r = l.Top;
        Raylib.DrawRectangleRec(r, new RColor(10, 12, 20, 200));
        var box = new Rectangle(r.X + 30, r.Y + 40, r.Width - 60, Math.Min(r.Height - 100, 90 + 34 * Math.Max(1, openFiles.Count)));
        Raylib.DrawRectangleRounded(box, 0.04f, 6, EditorUi.Panel);
        Raylib.DrawRectangleRoundedLinesEx(box, 0.04f, 6, 1.5f, EditorUi.PanelLine);
        ui.Label(box.X + 16, box.Y + 14, "Open one of your levels", 20, EditorUi.Accent);
        ui.LabelFit(box.X + 16, box.Y + 42, box.Width - 32, LevelsFolder, 14, EditorUi.Dim);
        var y = box.Y + 70;
        if (openFiles.Count == 0) ui.Label(box.X + 16, y, "None saved yet: Save keeps the level here.", 16, EditorUi.Text);
        foreach (var file in openFiles)
        {
            if (y > box.Y + box.Height - 34) break;
            if (ui.Button(new Rectangle(box.X + 16, y, box.Width - 32, 28), Path.GetFileName(file)))
            {
                if (!MayDrop(file)) return;
                opening = false;
                OpenFile(file);
                return;
            }
            y += 34;
        }
        if (ui.Hit(KeyboardKey.Escape) || ui.Pressed && !ui.Taken && !ui.Inside(box)) opening = false;
        if (ui.Pressed) ui.Taken = true;
    }
}
