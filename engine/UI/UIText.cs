namespace Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label drawn inside its rectangle, centred vertically.</summary>
public sealed class UIText : Behaviour, IColorTweenable
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 60f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Width of the outline around the letters in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;
}
