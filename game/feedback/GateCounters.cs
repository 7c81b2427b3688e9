using Engine;

/// <summary>
/// The gate counts of the board the player is on, drawn on the screen so they always read: each
/// in its racer's colour with a dark outline, at its gate but kept inside the picture and below
/// the top HUD, moved apart when two would touch. A count shows when its gate shows its
/// label (and bounces with it); the gates' own labels in the world are not drawn.
/// </summary>
public sealed class GateCounters : Behaviour
{
    /// <summary>For a duel\'s second player (its view, its gate) instead of the player.</summary>
    public bool secondPlayer;

    /// <summary>Room kept free at the top (the HUD), the sides and the bottom, in canvas units.</summary>
    public const float TopReserve = 430f, SideMargin = 70f, BottomMargin = 240f;

    public const float FontSize = 84f;

    /// <summary>A digit's width in the counters' bold face (in font sizes), their outline, and the room kept between two counts.</summary>
    const float DigitAdvance = 0.7f, Outline = 10f, Spacing = 36f;

    /// <summary>Room kept between a count's ink and the picture's side, in canvas units.</summary>
    public const float EdgeGap = 16f;

    public Canvas? canvas;
    public readonly List<UIText> labels = [];
    readonly List<RectTransform> rects = [];
    readonly Vector2[] placed = new Vector2[GateTemplates.MaxGates];
    readonly float[] widths = new float[GateTemplates.MaxGates];

    /// <summary>Where each count stands now, in canvas units (for tests); only the first <see cref="Count"/> are used.</summary>
    public ReadOnlySpan<Vector2> Positions => placed.AsSpan(0, Count);

    /// <summary>Counts shown now.</summary>
    public int Count { get; private set; }

    protected override void Awake()
    {
        foreach (var l in labels) rects.Add(l.GetComponent<RectTransform>()!);
    }

    protected override void LateUpdate()
    {
        Count = 0;
        var camera = RaceView.ViewCamera(secondPlayer);
        var gate0 = RaceView.PlayerGate(secondPlayer, out var manager, out _);
        if (camera is null || canvas is null || manager is null || gate0 is null)
        {
            HideFrom(0);
            return;
        }
        var row = manager.gateControllers[gate0.gateBoardIndex];
        var size = canvas.Size;
        var n = 0;
        for (var j = 0; j < row.gates.Length && n < labels.Count && n < placed.Length; j++)
        {
            var gate = row.gates[j];
            if (gate.character is null || !gate.bubbleTextParent.GameObject.ActiveInHierarchy || gate.countText.Text.Length == 0) continue;
            var front = RaceView.ToCanvas(camera, canvas, gate.bubbleTextParent.Position, out var pos);
            if (!front) pos = new Vector2(pos.X, 0f);   // behind the camera: pinned to the bottom edge
            var s = gate.bubbleTextParent.LocalScale.X;
            // The whole number stays inside the picture, however many digits it has and however it bounces.
            widths[n] = Width(gate.countText.Text.Length) * MathF.Max(1f, s);
            pos = KeepInside(pos, widths[n], size);
            placed[n] = Place(placed.AsSpan(0, n), widths.AsSpan(0, n), pos, widths[n], size.X);
            pos = placed[n];
            var label = labels[n];
            label.Text = gate.countText.Text;
            label.Color = gate.character.BubbleColor;
            rects[n].AnchoredPosition = pos;
            rects[n].Transform.LocalScale = new Vector3(s, s, 1f);
            label.GameObject.SetActive(true);
            n++;
        }
        Count = n;
        HideFrom(n);
    }

    /// <summary>Where a count of width <paramref name="width"/> wanted at <paramref name="pos"/> stands so that all of it is inside the free area of the picture.</summary>
    public static Vector2 KeepInside(Vector2 pos, float width, Vector2 canvasSize)
    {
        var edge = MathF.Max(SideMargin, width * 0.5f + EdgeGap);
        return new Vector2(Math.Clamp(pos.X, edge, canvasSize.X - edge), Math.Clamp(pos.Y, BottomMargin, canvasSize.Y - TopReserve));
    }

    /// <summary>How wide a count of <paramref name="digits"/> digits stands, outline included, in canvas units.</summary>
    public static float Width(int digits) => digits * FontSize * DigitAdvance + 2 * Outline;

    /// <summary>
    /// Where a count of width <paramref name="width"/> wanted at <paramref name="pos"/> goes, clear of
    /// the counts already placed: on the same line, moved sideways (keeping the gates' order) until a
    /// space stands between the two numbers, so that "13" and "14" never read as "1314"; stacked
    /// above the other one when that would leave the picture.
    /// </summary>
    public static Vector2 Place(ReadOnlySpan<Vector2> placed, ReadOnlySpan<float> widths, Vector2 pos, float width, float canvasWidth)
    {
        for (var k = 0; k < placed.Length; k++)
        {
            var need = (widths[k] + width) / 2 + Spacing;
            if (MathF.Abs(placed[k].X - pos.X) >= need || MathF.Abs(placed[k].Y - pos.Y) >= FontSize) continue;
            var x = placed[k].X + (pos.X >= placed[k].X ? need : -need);
            var edge = MathF.Max(SideMargin, width * 0.5f + EdgeGap);
            if (x >= edge && x <= canvasWidth - edge) pos.X = x;
            else pos.Y = placed[k].Y - FontSize;
        }
        return pos;
    }

    void HideFrom(int first)
    {
        for (var i = first; i < labels.Count; i++)
            if (labels[i].GameObject.ActiveSelf) labels[i].GameObject.SetActive(false);
    }
}
