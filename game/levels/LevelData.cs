using Engine;

/// <summary>Who drives a racer: the player's finger or the computer.</summary>
public enum RacerKind { Player, Computer }

/// <summary>One board of a level file: its grid, where it sits and what each racer must pop on it.</summary>
public sealed record BoardData(float Columns, float Rows, Vector2 Offset, int BubblesNeed);

/// <summary>One racer of a level file: where it starts, which way it faces, its colour and motor values.</summary>
public sealed record RacerData(RacerKind Kind, Vector3 Position, float Heading, Color Color, float MaxSpeed, float RotationSpeed);

/// <summary>A level as authored in content/levels/*.json, already checked.</summary>
public sealed record LevelData(
    string Id,
    string Name,
    LevelKind Type,
    Color Background,
    int DistanceToCloseLoop,
    bool FillLoopWithCenter,
    IReadOnlyList<BoardData> Boards,
    IReadOnlyList<RacerData> Racers)
{
    public int OpponentCount
    {
        get
        {
            var n = 0;
            foreach (var r in Racers) if (r.Kind == RacerKind.Computer) n++;
            return n;
        }
    }
}
