using Engine;

/// <summary>
/// One change to the level being edited. A command turns one level into the next; the editor
/// keeps the levels it passed through, so undo and redo give back exactly what was there.
/// </summary>
public abstract record EditCommand(string Label)
{
    public abstract LevelData Apply(LevelData level);

    protected static LevelData WithBoards(LevelData level, List<BoardData> boards) => level with { Boards = boards };

    protected static LevelData WithRacers(LevelData level, List<RacerData> racers) => level with { Racers = racers };
}

public sealed record SetName(string Name) : EditCommand("Rename level")
{
    public override LevelData Apply(LevelData level) => level with { Name = Name };
}

public sealed record SetType(LevelKind Type) : EditCommand("Level type")
{
    public override LevelData Apply(LevelData level) => level with { Type = Type };
}

public sealed record SetBackground(Color Background) : EditCommand("Background")
{
    public override LevelData Apply(LevelData level) => level with { Background = Background };
}

public sealed record SetLoopDistance(int Distance) : EditCommand("Loop distance")
{
    public override LevelData Apply(LevelData level) => level with { DistanceToCloseLoop = Distance };
}

public sealed record SetFillMode(bool FillWithCenter) : EditCommand("Fill mode")
{
    public override LevelData Apply(LevelData level) => level with { FillLoopWithCenter = FillWithCenter };
}

/// <summary>Replaces board <paramref name="Index"/> (a field, a drag, a resize, a nudge).</summary>
public sealed record SetBoard(int Index, BoardData Board) : EditCommand("Change board")
{
    public override LevelData Apply(LevelData level)
    {
        var boards = level.Boards.ToList();
        boards[Index] = Board;
        return WithBoards(level, boards);
    }
}

/// <summary>Moves board <paramref name="Index"/> to <paramref name="Offset"/>, and the racers who start on it with it.</summary>
public sealed record MoveBoard(int Index, Vector2 Offset) : EditCommand("Move board")
{
    public override LevelData Apply(LevelData level)
    {
        var board = level.Boards[Index];
        var by = Offset - board.Offset;
        var e = ChainLayout.Extent(board);
        var racers = level.Racers.Select(r =>
            r.Position.X >= e.X0 && r.Position.X <= e.X1 && r.Position.Z >= e.Z0 - LevelTemplates.FloorLeadIn && r.Position.Z <= e.Z1
                ? r with { Position = r.Position + new Vector3(by.X, 0, by.Y) }
                : r).ToList();
        var boards = level.Boards.ToList();
        boards[Index] = board with { Offset = Offset };
        return level with { Boards = boards, Racers = racers };
    }
}

/// <summary>A new board at the end of the chain, as wide as the last one, laid out after it (see <see cref="ChainLayout"/>).</summary>
public sealed record AddBoard(float Columns = 14, float Rows = 16) : EditCommand("Add board")
{
    public override LevelData Apply(LevelData level)
    {
        var boards = level.Boards.ToList();
        var columns = boards.Count > 0 ? boards[^1].Columns : Columns;
        var board = new BoardData(columns, Rows, Vector2.Zero, ChainLayout.SuggestedNeed(columns, Rows));
        boards.Add(board with { Offset = ChainLayout.After(boards, board) });
        return WithBoards(level, boards);
    }
}

/// <summary>A copy of board <paramref name="Index"/>, added at the end of the chain.</summary>
public sealed record CopyBoard(int Index) : EditCommand("Copy board")
{
    public override LevelData Apply(LevelData level)
    {
        var boards = level.Boards.ToList();
        var copy = boards[Index];
        boards.Add(copy with { Offset = ChainLayout.After(boards, copy) });
        return WithBoards(level, boards);
    }
}

public sealed record RemoveBoard(int Index) : EditCommand("Remove board")
{
    public override LevelData Apply(LevelData level)
    {
        var boards = level.Boards.ToList();
        boards.RemoveAt(Index);
        return WithBoards(level, boards);
    }
}

/// <summary>
/// Moves board <paramref name="Index"/> one place earlier or later in the chain and lays the
/// chain out again along the course (each board keeps its size, sideways place and need).
/// </summary>
public sealed record MoveBoardInChain(int Index, int By) : EditCommand("Reorder boards")
{
    public override LevelData Apply(LevelData level)
    {
        var boards = level.Boards.ToList();
        var to = Math.Clamp(Index + By, 0, boards.Count - 1);
        var b = boards[Index];
        boards.RemoveAt(Index);
        boards.Insert(to, b);
        return WithBoards(level, ChainLayout.LayOut(boards));
    }
}

/// <summary>Lays every board after the first out again along the course, with the shipped chains' spacing.</summary>
public sealed record LayOutChain() : EditCommand("Lay out chain")
{
    public override LevelData Apply(LevelData level) => WithBoards(level, ChainLayout.LayOut(level.Boards.ToList()));
}

public sealed record SetRacer(int Index, RacerData Racer) : EditCommand("Change racer")
{
    public override LevelData Apply(LevelData level)
    {
        var racers = level.Racers.ToList();
        racers[Index] = Racer;
        return WithRacers(level, racers);
    }
}

/// <summary>A new racer on the start line of the first board, in the next free colour of the palette.</summary>
public sealed record AddRacer(RacerKind Kind) : EditCommand("Add racer")
{
    public override LevelData Apply(LevelData level)
    {
        var racers = level.Racers.ToList();
        racers.Add(RacerPalette.NewRacer(level, Kind));
        return WithRacers(level, racers);
    }
}

public sealed record RemoveRacer(int Index) : EditCommand("Remove racer")
{
    public override LevelData Apply(LevelData level)
    {
        var racers = level.Racers.ToList();
        racers.RemoveAt(Index);
        return WithRacers(level, racers);
    }
}
