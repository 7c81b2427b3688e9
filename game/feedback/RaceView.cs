using Engine;

/// <summary>
/// Where things of the race are for the overlay: the board the player is on, and world points
/// as positions on a canvas (units from its bottom-left corner).
/// </summary>
public static class RaceView
{
    /// <summary>
    /// The board the player's racer is on: the first whose gate row it has not passed yet, the
    /// last board once it is beyond them all. Courses run towards +z.
    /// </summary>
    public static int CurrentBoard(BubblesManager manager, Vector3 player)
    {
        var rows = manager.gateControllers;
        for (var i = 0; i < rows.Length; i++)
        {
            if (!EngineObject.Alive(rows[i])) continue;
            if (player.Z < rows[i].Transform.Position.Z + GateTemplates.ExitTriggerAt) return i;
        }
        return Math.Max(0, rows.Length - 1);
    }

    /// <summary>The player's gate on the board it is on, or none while no level runs.</summary>
    public static FizzoGate? PlayerGate(out BubblesManager? manager, out FizzoPlayer? player) => PlayerGate(false, out manager, out player);

    /// <summary>
    /// The gate of the player (or, with <paramref name="secondPlayer"/>, of a duel's second player)
    /// on the board it is on, or none while no level runs (or no second player races).
    /// </summary>
    public static FizzoGate? PlayerGate(bool secondPlayer, out BubblesManager? manager, out FizzoPlayer? player)
    {
        manager = BubblesManager.Instance;
        player = secondPlayer ? FizzoSecondPlayer.Instance : FizzoPlayer.Instance;
        if (manager is null || player is null || !EngineObject.Alive(manager) || !EngineObject.Alive(player)) return null;
        var rows = manager.gateControllers;
        if (rows.Length == 0) return null;
        var row = rows[CurrentBoard(manager, player.Transform.Position)];
        if (!EngineObject.Alive(row) || row.gates.Length == 0) return null;
        if (!secondPlayer) return row.gates[0];
        foreach (var g in row.gates)
            if (g.character == player) return g;
        return null;
    }

    /// <summary>The camera of the view that shows the player (the main one) or a duel's second player.</summary>
    public static Camera? ViewCamera(bool secondPlayer) => secondPlayer ? RenderWorld.Of(World.Current).SecondViewCamera : Camera.Main;

    /// <summary>
    /// <paramref name="world"/> seen by <paramref name="camera"/>, in units of <paramref name="canvas"/>
    /// from its bottom-left corner; false when the point is behind the camera.
    /// </summary>
    public static bool ToCanvas(Camera camera, Canvas canvas, Vector3 world, out Vector2 position)
    {
        var v = camera.WorldToViewportPoint(world);
        var size = canvas.Size;
        position = new Vector2(v.X * size.X, v.Y * size.Y);
        return v.Z > camera.NearClip;
    }
}
