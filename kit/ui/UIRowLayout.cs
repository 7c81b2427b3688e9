using Engine;

namespace Kelvra;

/// <summary>
/// Lines up the active children of its object in a centred row at a fixed spacing, after every
/// update; optional end pieces sit one spacing beyond each end of the row. The step display uses
/// it so that however many slots a world shows, the row stays centred on its line.
/// </summary>
public class UIRowLayout : Behaviour
{
    public float spacing = 70f;

    /// <summary>How far beyond the outermost children's centres the end pieces sit, in spacings.</summary>
    public float endOffset = 1.5f;

    /// <summary>Placed before the first active child.</summary>
    public RectTransform? leading;

    /// <summary>Placed after the last active child.</summary>
    public RectTransform? trailing;

    /// <summary>Children that are not part of the row (the line, the labels).</summary>
    public List<Transform> ignored = [];

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var t = Transform;
        var count = 0;
        for (var i = 0; i < t.ChildCount; i++)
            if (InRow(t.GetChild(i))) count++;
        var x = -0.5f * spacing * (count - 1);
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!InRow(child)) continue;
            var rect = child.GameObject.GetComponent<RectTransform>();
            if (rect is not null) rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
            x += spacing;
        }
        var half = 0.5f * spacing * Math.Max(0, count - 1);
        if (leading is not null) leading.AnchoredPosition = new Vector2(-half - endOffset * spacing, leading.AnchoredPosition.Y);
        if (trailing is not null) trailing.AnchoredPosition = new Vector2(half + endOffset * spacing, trailing.AnchoredPosition.Y);
    }

    bool InRow(Transform child) =>
        child.GameObject.ActiveSelf && (leading is null || child != leading.Transform) && (trailing is null || child != trailing.Transform) && !ignored.Contains(child);
}
