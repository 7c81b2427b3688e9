using Engine;

/// <summary>The racers' colours (the palette colour-blind players can tell apart) and a new racer's place.</summary>
public static class RacerPalette
{
    public static readonly Color Player = Color.FromBytes(255, 235, 4);

    public static readonly Color[] Rivals =
    [
        Color.FromBytes(0, 114, 178), Color.FromBytes(213, 94, 0), Color.FromBytes(204, 121, 167), Color.FromBytes(0, 158, 115),
    ];

    /// <summary>Every colour a racer can be given in the editor, the player's first.</summary>
    public static readonly Color[] All = [Player, .. Rivals];

    /// <summary>Backgrounds of the shipped worlds, to pick from.</summary>
    public static readonly Color[] Backgrounds =
    [
        Color.FromBytes(48, 69, 120), Color.FromBytes(34, 92, 110), Color.FromBytes(120, 150, 190), Color.FromBytes(70, 110, 60),
        Color.FromBytes(110, 45, 40), Color.FromBytes(30, 24, 60),
    ];

    /// <summary>The colour after <paramref name="c"/> in <paramref name="list"/> (the first when it is not there).</summary>
    public static Color Next(Color[] list, Color c, int by = 1)
    {
        var i = Array.FindIndex(list, x => LevelJson.Hex(x) == LevelJson.Hex(c));
        return list[((i < 0 ? -by : i) + by + list.Length * 4) % list.Length];
    }

    /// <summary>A racer of <paramref name="kind"/> on the first board's start line, beside the others, in a colour no racer has yet.</summary>
    public static RacerData NewRacer(LevelData level, RacerKind kind)
    {
        var taken = level.Racers.Select(r => LevelJson.Hex(r.Color)).ToHashSet();
        var colour = kind == RacerKind.Player ? Player : Rivals.FirstOrDefault(c => !taken.Contains(LevelJson.Hex(c)), Rivals[level.Racers.Count % Rivals.Length]);
        var startZ = -7.5f;
        var x = 0f;
        if (level.Boards.Count > 0)
        {
            var e = ChainLayout.Extent(level.Boards[0]);
            startZ = e.Z0 + 1f;
            x = level.Boards[0].Offset.X;
        }
        // Side by side along the start line: 0, +3, -3, +6, -6 from the board's centre.
        var n = level.Racers.Count;
        var side = (n + 1) / 2 * 3f * (n % 2 == 1 ? 1 : -1);
        return new RacerData(kind, new Vector3(x + side, 0, startZ), 0, colour, kind == RacerKind.Player ? 4.5f : 3.2f, 8);
    }
}
