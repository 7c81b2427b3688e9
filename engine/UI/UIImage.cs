namespace Engine;

/// <summary>How an image is cut by its fill amount.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// A picture stretched over its rectangle, tinted by <see cref="Color"/>. A null sprite draws a
/// plain rectangle of the colour. With a fill method the image shows only
/// <see cref="FillAmount"/> of itself (from the left, from the bottom, or clockwise from the top).
/// </summary>
public sealed class UIImage : Behaviour, IColorTweenable
{
    float fillAmount = 1f;

    public string? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Kept within 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>When true the image catches touches, so elements under it do not get them.</summary>
    public bool RaycastTarget { get; set; }
}
