using Engine;

/// <summary>
/// Keeps the race overlay readable. It runs after the overlay's other parts have placed their
/// pieces for the frame (it is added last) and moves the pieces that follow things of the world
/// (the gate counts, "Knocked out!" over stunned rivals, the arrow to the player's gate) off the
/// announcements that stand still (the hint ribbon, a rival's finish banner, "Trail cut!") and off
/// one another: a piece in the way goes just below what it met, or just above it when below would
/// leave the free area. <see cref="FindOverlap"/> names two pieces that still overlap.
/// </summary>
public sealed class OverlaySpacing : Behaviour
{
    /// <summary>Room kept between two pieces, in canvas units.</summary>
    public const float Gap = 10f;

    /// <summary>How wide a character of the overlay's bold face is, in font sizes (digits and capitals run a little wider than average).</summary>
    public const float CharAdvance = 0.62f;

    public Canvas? canvas;

    /// <summary>Announcements that keep their place (pictures, or labels measured by their text).</summary>
    public readonly List<GameObject> fixedPieces = [];

    /// <summary>Labels that move out of the way, in order of precedence (the gate counts first).</summary>
    public readonly List<UIText> movableLabels = [];

    /// <summary>Labels that move out of the way after those, or stay hidden for the frame where no room is left ("Knocked out!": the stars still show the stun).</summary>
    public readonly List<UIText> yieldingLabels = [];

    /// <summary>The arrow to the player's gate and its shadow, which follows it.</summary>
    public UIImage? arrow;
    public UIImage? arrowShadow;

    readonly List<(Rect Rect, string Name)> placed = [];
    readonly List<(Rect Rect, GameObject Piece)> shown = [];

    // The frame's footprints as the layout found them, of the pieces it left where they stood, and
    // the transforms it moved: what is left and stands under nothing moved is not measured again.
    readonly List<(GameObject Piece, Rect Rect)> measured = [];
    readonly List<Transform> moved = [];

    /// <summary>Two pieces that overlapped in the last laid-out frame, as <see cref="FindOverlap"/> names them, or null.</summary>
    public string? LastOverlap { get; private set; }

    protected override void LateUpdate()
    {
        Layout();
        // What the frame will show, once everything stands where it is drawn.
        LastOverlap = Overlap(reuse: true);
    }

    void Layout()
    {
        measured.Clear();
        moved.Clear();
        if (canvas is null) return;
        placed.Clear();
        foreach (var f in fixedPieces)
            if (f.ActiveInHierarchy)
            {
                var r = Footprint(f);
                placed.Add((r, f.Name));
                measured.Add((f, r));
            }
        var top = canvas.Size.Y - GateCounters.TopReserve + GateCounters.FontSize * 0.5f;
        foreach (var label in movableLabels)
            if (label.GameObject.ActiveInHierarchy) Settle(label.GameObject, top);
        foreach (var label in yieldingLabels)
            if (label.GameObject.ActiveInHierarchy && !Settle(label.GameObject, top)) label.GameObject.SetActive(false);
        if (arrow is not null && arrow.GameObject.ActiveInHierarchy)
        {
            var before = arrow.GetComponent<RectTransform>()!.AnchoredPosition;
            Settle(arrow.GameObject, top);
            if (arrowShadow?.GetComponent<RectTransform>() is { } shadow)
            {
                var by = arrow.GetComponent<RectTransform>()!.AnchoredPosition - before;
                shadow.AnchoredPosition += by;
                if (by != Vector2.Zero) moved.Add(shadow.Transform);
            }
        }
    }

    /// <summary>Moves <paramref name="piece"/> off whatever is placed already, then places it; false when it still overlaps something (it is then left out).</summary>
    bool Settle(GameObject piece, float top)
    {
        var rt = piece.GetComponent<RectTransform>();
        var r = Footprint(piece);
        if (rt is null)
        {
            placed.Add((r, piece.Name));
            measured.Add((piece, r));
            return true;
        }
        // A few steps: moving off one piece may land on another.
        var clear = false;
        for (var step = 0; step < 8; step++)
        {
            var hit = -1;
            for (var i = 0; i < placed.Count && hit < 0; i++)
                if (Overlaps(r, placed[i].Rect)) hit = i;
            if (hit < 0)
            {
                clear = true;
                if (step == 0) measured.Add((piece, r));
                break;
            }
            if (step == 0) moved.Add(piece.Transform);
            var other = placed[hit].Rect;
            var down = other.Y - Gap - (r.Y + r.Height);
            var up = other.Y + other.Height + Gap - r.Y;
            var dy = r.Y + down >= GateCounters.BottomMargin * 0.5f ? down : up;
            if (r.Y + r.Height + dy > top && dy == up) dy = down;
            rt.AnchoredPosition += new Vector2(0f, dy);
            r = r with { Y = r.Y + dy };
        }
        if (!clear)
        {
            clear = true;
            for (var i = 0; i < placed.Count; i++) if (Overlaps(r, placed[i].Rect)) clear = false;
        }
        if (clear) placed.Add((r, piece.Name));
        return clear;
    }

    /// <summary>Two overlay pieces shown now that overlap ("GateCount0 and FinishBanner"), or null.</summary>
    public string? FindOverlap() => Overlap(reuse: false);

    // With reuse, right after the layout: a piece it measured and left, under nothing it moved, stands where it was measured.
    string? Overlap(bool reuse)
    {
        shown.Clear();
        foreach (var f in fixedPieces)
            if (f.ActiveInHierarchy) shown.Add((FootprintNow(f, reuse), f));
        foreach (var l in movableLabels)
            if (l.GameObject.ActiveInHierarchy) shown.Add((FootprintNow(l.GameObject, reuse), l.GameObject));
        foreach (var l in yieldingLabels)
            if (l.GameObject.ActiveInHierarchy) shown.Add((FootprintNow(l.GameObject, reuse), l.GameObject));
        if (arrow is not null && arrow.GameObject.ActiveInHierarchy) shown.Add((FootprintNow(arrow.GameObject, reuse), arrow.GameObject));
        for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
                if (Overlaps(shown[i].Rect, shown[j].Rect)) return $"{Describe(shown[i].Piece)} and {Describe(shown[j].Piece)}";
        return null;
    }

    Rect FootprintNow(GameObject piece, bool reuse)
    {
        if (reuse && !UnderMoved(piece.Transform))
            for (var i = 0; i < measured.Count; i++)
                if (measured[i].Piece == piece) return measured[i].Rect;
        return Footprint(piece);
    }

    bool UnderMoved(Transform t)
    {
        if (moved.Count == 0) return false;
        for (Transform? p = t; p is not null; p = p.Parent)
            if (moved.Contains(p)) return true;
        return false;
    }

    static string Describe(GameObject piece) =>
        piece.GetComponent<UIText>() is { } t ? $"{piece.Name} \"{t.Text}\""
        : piece.GetComponentInChildren<UIText>() is { } inner ? $"{piece.Name} \"{inner.Text}\"" : piece.Name;

    /// <summary>
    /// What a piece covers on the canvas: a label the ink of its text (its lines' length, centred
    /// in its box), any other piece its whole rectangle.
    /// </summary>
    public static Rect Footprint(GameObject piece)
    {
        var box = UILayout.WorldRect(piece);
        if (piece.GetComponent<UIText>() is not { } text) return box;
        var rt = piece.GetComponent<RectTransform>();
        var scale = rt is not null && rt.SizeDelta.X > 0f ? box.Width / rt.SizeDelta.X : 1f;
        var longest = 0;
        var lines = 1;
        var run = 0;
        foreach (var c in text.Text)
        {
            if (c == '\n') { lines++; run = 0; continue; }
            longest = Math.Max(longest, ++run);
        }
        var size = text.FontSize * scale;
        var w = MathF.Min(box.Width, longest * size * CharAdvance + 2f * text.OutlineWidth * scale);
        var h = MathF.Min(box.Height, lines * size * 0.8f + 2f * text.OutlineWidth * scale);
        var c0 = box.Center;
        return new Rect(c0.X - w * 0.5f, c0.Y - h * 0.5f, w, h);
    }

    static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
