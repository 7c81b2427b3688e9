namespace Engine;

/// <summary>
/// A flat picture in the world: a sprite from the host's library by name (see the desktop
/// README for the names), tinted, <see cref="Size"/> units wide and tall, lying in its object's
/// XY plane and facing -Z. Higher <see cref="SortingOrder"/> draws later (on top).
/// </summary>
public class SpriteRenderer : Behaviour, IColorTweenable, IRegistered
{
    int IRegistered.RegistrySlot { get; set; } = -1;

    public string Sprite { get; set; } = "round";

    public Color Color { get; set; } = Color.White;

    public Vector2 Size { get; set; } = Vector2.One;

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    protected internal override void OnEnable() => RenderWorld.Of(GameObject.World).Sprites.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(GameObject.World).Sprites.Remove(this);
}
