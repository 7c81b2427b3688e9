using Engine;

/// <summary>
/// Who races in a couch duel besides the level's own racers: the second player, made from the
/// player's racer of the level file (its speed, turning and heading, so neither person is
/// favoured) in a colour of its own, standing beside the player on the first board.
/// </summary>
public static class DuelPlayers
{
    /// <summary>The second player's colours, the first one no racer of the level wears is taken.</summary>
    public static readonly Color[] SecondPlayerColors =
        [Color.FromBytes(255, 79, 163), Color.FromBytes(86, 180, 233), Color.FromBytes(0, 200, 160), Color.FromBytes(240, 240, 240)];

    /// <summary>How far from the player, along the start line, the second player may stand, nearest first.</summary>
    static readonly float[] Beside = [2.2f, -2.2f, 1.5f, -1.5f, 3.3f, -3.3f, 4.4f, -4.4f, 1.1f, -1.1f];

    /// <summary>Closest the second player starts to any other racer, in world units.</summary>
    public const float Room = 1.4f;

    /// <summary>The second player's racer for <paramref name="level"/>, whose player is <paramref name="player"/>.</summary>
    public static RacerData SecondPlayer(LevelData level, RacerData player, Vector2 pitch)
    {
        var color = SecondPlayerColors[0];
        foreach (var c in SecondPlayerColors)
        {
            color = c;
            if (!Worn(level, c)) break;
        }
        return player with { Position = StartSpot(level, player, pitch), Color = color };
    }

    static bool Worn(LevelData level, Color c)
    {
        foreach (var r in level.Racers)
            if (Vector4.Distance(new Vector4(r.Color.R, r.Color.G, r.Color.B, 0f), new Vector4(c.R, c.G, c.B, 0f)) < 0.2f) return true;
        return false;
    }

    /// <summary>Beside the player on its start line, inside the first board and clear of every racer; the player's own spot when none is.</summary>
    static Vector3 StartSpot(LevelData level, RacerData player, Vector2 pitch)
    {
        var board = level.Boards[0];
        var left = board.Offset.X - pitch.X * board.Columns * 0.5f + 0.5f;
        var right = board.Offset.X + pitch.X * board.Columns * 0.5f - 1.5f;
        foreach (var dx in Beside)
        {
            var at = player.Position + new Vector3(dx, 0f, 0f);
            if (at.X < left || at.X > right) continue;
            var clear = true;
            foreach (var r in level.Racers)
                if (Vector2.Distance(new Vector2(r.Position.X, r.Position.Z), new Vector2(at.X, at.Z)) < Room) clear = false;
            if (clear) return at;
        }
        return player.Position + new Vector3(0f, 0f, -1.5f);
    }
}
