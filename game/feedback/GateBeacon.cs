using Engine;

/// <summary>
/// A beacon on the player's gate of the current board: a column of light in the player's colour
/// rising from the gate and a pointer bobbing above it, faint while the gate is closed and bright
/// once it is open. It lives in the gameplay scene and moves to whichever level is loaded.
/// </summary>
public sealed class GateBeacon : Behaviour
{
    /// <summary>For a duel\'s second player (its view, its gate) instead of the player.</summary>
    public bool secondPlayer;

    public const float ColumnHeight = 9f, PointerHeight = 5.2f;
    public const float ClosedAlpha = 0.16f, OpenAlpha = 0.34f;

    public MeshRenderer? column;
    public MeshRenderer? pointer;

    /// <summary>The gate marked now, or none.</summary>
    public FizzoGate? Marked { get; private set; }

    /// <summary>A template for the gameplay scene.</summary>
    public static Template Template { get; } = new("Gate Beacon", root =>
    {
        var beacon = root.AddComponent<GateBeacon>();
        var column = root.AddChild("Column", null, new Vector3(0f, ColumnHeight * 0.5f, 0f)).AddComponent<MeshRenderer>();
        column.Shape = MeshShape.Cylinder;
        column.Scale = new Vector3(2.2f, ColumnHeight * 0.5f, 2.2f);
        column.RenderQueue = MeshRenderer.TransparentQueue;
        column.Lit = false;
        var pointer = root.AddChild("Pointer", null, new Vector3(0f, PointerHeight, 0f)).AddComponent<MeshRenderer>();
        pointer.Shape = MeshShape.Cone;
        pointer.Scale = new Vector3(1.1f, -1.3f, 1.1f);   // tip down, towards the gate
        beacon.column = column;
        beacon.pointer = pointer;
    });

    protected override void LateUpdate()
    {
        var gate = RaceView.PlayerGate(secondPlayer, out _, out var player);
        Marked = gate;
        var show = gate is not null && player is not null;
        if (column is not null && column.GameObject.ActiveSelf != show) column.GameObject.SetActive(show);
        if (pointer is not null && pointer.GameObject.ActiveSelf != show) pointer.GameObject.SetActive(show);
        if (!show) return;
        var open = gate!.isUnlocked;
        Transform.Position = gate.Transform.Position;
        var color = player!.BubbleColor;
        if (column is not null) column.Color = color.WithAlpha(open ? OpenAlpha + 0.08f * MathF.Sin(Time.GameTime * 6f) : ClosedAlpha);
        if (pointer is not null)
        {
            pointer.Color = open ? color : Color.Lerp(color, Color.White, 0.35f);
            pointer.Transform.LocalPosition = new Vector3(0f, PointerHeight + 0.35f * MathF.Sin(Time.GameTime * 3.5f), 0f);
        }
    }
}
