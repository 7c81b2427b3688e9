namespace Engine;

/// <summary>Anything with a colour a tween can animate (renderers, sprites, labels, images).</summary>
public interface IColorTweenable
{
    Color Color { get; set; }
}
