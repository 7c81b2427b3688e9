using Kelvra;

/// <summary>
/// Reads one level file (content/levels/*.json). Every problem is reported with the file, the
/// field and what was expected; a file with any problem yields no level. The limits keep a typo
/// or a broken export from building more than the game can hold; they are far above any level a
/// designer makes (the largest shipped level has one board of 1 600 bubbles, the stress course
/// 3 boards and 7 500) and listed in docs/levels.md.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Highest grid size accepted on either axis; keeps a typo from building a million bubbles.</summary>
    public const int MaxBoardSide = 120;

    /// <summary>Largest level file read, in bytes (a shipped level is under 2 kB).</summary>
    public const long MaxFileBytes = 256 * 1024;

    /// <summary>Most boards in one level.</summary>
    public const int MaxBoards = 40;

    /// <summary>Most bubbles in one level, all boards together (each costs about 2 kB once built).</summary>
    public const int MaxLevelBubbles = 30_000;

    /// <summary>Most entries in a level's racer list (the gate rows then allow the player and up to four computer racers).</summary>
    public const int MaxRacerEntries = 16;

    /// <summary>
    /// Reads the level file at <paramref name="path"/>: only a plain file of at most <see cref="MaxFileBytes"/> is opened.
    /// A file unchanged since it was last read gives the same level (and messages) again without being parsed.
    /// </summary>
    public static LevelData? ReadFile(string path, int maxOpponents, List<string> errors)
    {
        var (data, faults) = Engine.ContentCache.Read(path, "level", null, maxOpponents, static (p, _, opponents) =>
        {
            var fileName = Path.GetFileName(p);
            var found = new List<string>(0);
            var level = JsonFields.ReadText(p, fileName, found, MaxFileBytes) is { } text ? Read(fileName, text, (int)opponents, found) : null;
            return (level, found.ToArray());
        });
        if (faults.Length > 0) errors.AddRange(faults);
        return data;
    }

    static readonly string[] LevelFields = ["name", "type", "background", "distanceToCloseLoop", "fillLoopWithCenter", "boards", "racers"];
    static readonly string[] BoardFields = ["columns", "rows", "offset", "bubblesNeed"];
    static readonly string[] RacerFields = ["kind", "position", "heading", "color", "maxSpeed", "rotationSpeed"];


    /// <param name="fileName">Shown in messages; its name without extension is the level's id.</param>
    /// <param name="maxOpponents">How many computer racers the gate rows can serve.</param>
    public static LevelData? Read(string fileName, string json, int maxOpponents, List<string> errors)
    {
        var before = errors.Count;
        using var doc = JsonFields.OpenObject(fileName, json, errors, LevelFields, out var f);
        if (doc is null) return null;
        var root = doc.RootElement;

        var id = Path.GetFileNameWithoutExtension(fileName);
        var name = f.String(root, "", "name", id);
        var type = f.Choice(root, "", "type", (LevelKind?)LevelKind.Normal);
        var background = f.Colour(root, "", "background", null);
        var loopDistance = f.Integer(root, "", "distanceToCloseLoop", 1, 1, 20);
        var fillWithCenter = f.Bool(root, "", "fillLoopWithCenter", true);

        var boards = new List<BoardData>();
        var list = f.List(root, "", "boards", 1, MaxBoards);
        var bubbles = 0L;
        for (var i = 0; i < list.Count; i++)
        {
            var path = $"boards[{i}]";
            if (!f.IsObject(list[i], path)) continue;
            f.RejectUnknown(list[i], path, BoardFields);
            var sizeFaults = errors.Count;
            var columns = f.Number(list[i], path, "columns", null, 1, MaxBoardSide);
            var rows = f.Number(list[i], path, "rows", null, 1, MaxBoardSide);
            var sizeKnown = errors.Count == sizeFaults;
            var offset = f.Numbers(list[i], path, "offset", 2, [0, 0]);
            var bubbleCount = (int)(MathF.Ceiling(columns) * MathF.Ceiling(rows));
            bubbles += bubbleCount;
            var need = f.Integer(list[i], path, "bubblesNeed", null, 0, int.MaxValue);
            // Against a size that is itself wrong the comparison would only mislead.
            if (sizeKnown && need > bubbleCount)
                f.Error($"{path}.bubblesNeed", $"at most {bubbleCount} (the board's bubble count)", list[i].GetProperty("bubblesNeed"));
            boards.Add(new BoardData(columns, rows, new Vector2(offset[0], offset[1]), need));
        }
        if (bubbles > MaxLevelBubbles)
            errors.Add($"{fileName}: boards: expected at most {MaxLevelBubbles} bubbles in the whole level, got {bubbles}");

        var racers = new List<RacerData>();
        var racerList = f.List(root, "", "racers", 1, MaxRacerEntries);
        for (var i = 0; i < racerList.Count; i++)
        {
            var path = $"racers[{i}]";
            if (!f.IsObject(racerList[i], path)) continue;
            f.RejectUnknown(racerList[i], path, RacerFields);
            var kind = f.Choice<RacerKind>(racerList[i], path, "kind", null);
            var pos = f.Numbers(racerList[i], path, "position", 3, null);
            var heading = f.Number(racerList[i], path, "heading", 0, -360, 360);
            var color = f.Colour(racerList[i], path, "color", null);
            var maxSpeed = f.Number(racerList[i], path, "maxSpeed", 3, 0.1f, 50);
            var rotationSpeed = f.Number(racerList[i], path, "rotationSpeed", 1, 0, 100);
            racers.Add(new RacerData(kind, new Vector3(pos[0], pos[1], pos[2]), heading, color, maxSpeed, rotationSpeed));
        }

        if (racerList.Count > 0 && errors.Count == before)
        {
            var players = racers.Count(r => r.Kind == RacerKind.Player);
            if (players != 1) errors.Add($"{fileName}: racers: expected exactly one racer of kind \"player\", got {players}");
            var opponents = racers.Count - players;
            if (opponents > maxOpponents)
                errors.Add($"{fileName}: racers: expected at most {maxOpponents} computer racers (one gate row per opponent count), got {opponents}");
        }

        return errors.Count == before
            ? new LevelData(id, name, type, background, loopDistance, fillWithCenter, boards, racers)
            : null;
    }
}
