/// <summary>What is picked in the editor: nothing (the level), a board or a racer.</summary>
public readonly record struct EditorSelection(ProblemPlace Kind, int Index)
{
    public static readonly EditorSelection None = new(ProblemPlace.Level, -1);
}

/// <summary>
/// The level editor's state: the level being made, its history for undo and redo, what is
/// picked, and where it is kept. Every change goes through <see cref="Do"/> with an
/// <see cref="EditCommand"/>; the window's mouse and keys and the tests drive the same commands.
/// </summary>
public sealed class LevelEditor
{
    readonly List<LevelData> undo = [];
    readonly List<LevelData> redo = [];
    string? gesture;
    List<LevelProblem>? problems;
    string? savedJson;

    /// <summary>A new level's file is named after it until it is first saved.</summary>
    bool idFollowsName;

    public LevelEditor(LevelData? level = null, string? id = null)
    {
        idFollowsName = id is null;
        Level = level ?? NewLevel();
        Id = id ?? PlayerLevels.SafeId(Level.Name);
        Level = Level with { Id = Id };
    }

    /// <summary>The level as it stands.</summary>
    public LevelData Level { get; private set; }

    /// <summary>The level's file name without ".json" in the player's levels folder.</summary>
    public string Id { get; private set; }

    public EditorSelection Selection { get; set; } = EditorSelection.None;

    /// <summary>Grows by one with every change, undo and redo (the window rebuilds its picture when it moves).</summary>
    public int Version { get; private set; }

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;
    public string Json => LevelJson.Write(Level);

    /// <summary>True when the level differs from the file last saved or opened.</summary>
    public bool Unsaved => Json != savedJson;

    /// <summary>A new level nobody has changed yet: leaving it loses nothing.</summary>
    public bool Untouched => savedJson is null && undo.Count == 0 && redo.Count == 0;

    /// <summary>What the checks say of the level as it stands.</summary>
    public IReadOnlyList<LevelProblem> Problems => problems ??= LevelProblems.Find(Level, Id + ".json");

    /// <summary>
    /// Applies <paramref name="command"/>. Changes made under the same <paramref name="gestureKey"/>
    /// one after another (the steps of one drag) are one step of the history.
    /// </summary>
    public void Do(EditCommand command, string? gestureKey = null)
    {
        ArgumentNullException.ThrowIfNull(command);
        var next = command.Apply(Level);
        if (LevelJson.Write(next) == Json) return;
        if (gestureKey is null || gestureKey != gesture) undo.Add(Level);
        gesture = gestureKey;
        redo.Clear();
        Set(next);
    }

    /// <summary>Ends the gesture under way: the next change is a step of its own.</summary>
    public void EndGesture() => gesture = null;

    public bool Undo()
    {
        gesture = null;
        if (undo.Count == 0) return false;
        redo.Add(Level);
        Set(undo[^1]);
        undo.RemoveAt(undo.Count - 1);
        return true;
    }

    public bool Redo()
    {
        gesture = null;
        if (redo.Count == 0) return false;
        undo.Add(Level);
        Set(redo[^1]);
        redo.RemoveAt(redo.Count - 1);
        return true;
    }

    void Set(LevelData level)
    {
        if (idFollowsName) Id = PlayerLevels.SafeId(level.Name);
        Level = level with { Id = Id };
        problems = null;
        Version++;
        // What was picked may be gone.
        if (Selection.Kind == ProblemPlace.Board && Selection.Index >= Level.Boards.Count
            || Selection.Kind == ProblemPlace.Racer && Selection.Index >= Level.Racers.Count)
            Selection = EditorSelection.None;
    }

    /// <summary>Keeps the level under <paramref name="id"/> in <paramref name="folder"/>; returns the file written.</summary>
    public string Save(string folder, string? id = null)
    {
        if (id is not null) Id = PlayerLevels.SafeId(id);
        idFollowsName = false;
        var json = Json;
        var path = PlayerLevels.Save(folder, Id, json);
        savedJson = json;
        Version++;
        return path;
    }

    /// <summary>Marks the level as the one on disk (just opened).</summary>
    public void MarkSaved() => savedJson = Json;

    /// <summary>
    /// Opens the level file at <paramref name="path"/>. A file the game would refuse gives no
    /// editor: <paramref name="errors"/> says why, and the caller keeps the level it has.
    /// </summary>
    public static LevelEditor? Open(string path, List<string> errors)
    {
        var data = LevelFileReader.ReadFile(path, GameLimits.MaxOpponents, errors);
        if (data is null) return null;
        var editor = new LevelEditor(data, data.Id);
        editor.MarkSaved();
        return editor;
    }

    /// <summary>A level to start from: one board of 14 x 16 and one rival, as the first shipped levels.</summary>
    public static LevelData NewLevel(string name = "My Level") => new(
        "", name, LevelKind.Normal, RacerPalette.Backgrounds[0], 1, true,
        [new BoardData(14, 16, Vector2.Zero, 27)],
        [
            new RacerData(RacerKind.Player, new Vector3(0, 0, -7.5f), 0, RacerPalette.Player, 4.5f, 8),
            new RacerData(RacerKind.Computer, new Vector3(4, 0, -7.5f), 0, RacerPalette.Rivals[0], 3.2f, 8),
        ]);
}
