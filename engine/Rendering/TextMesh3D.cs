namespace Engine;

public enum TextAnchor3D { Center, Bottom, Top }

/// <summary>
/// A label in the world (gate counts). The text is <see cref="FontSize"/> world units tall and
/// centred on its object. It faces <see cref="Facing"/>, a fixed world orientation, whatever
/// its object's turn; with no facing set it lies in its object's XY plane, readable from -Z.
/// </summary>
public class TextMesh3D : Behaviour, IColorTweenable, IRegistered
{
    string text = "";

    int IRegistered.RegistrySlot { get; set; } = -1;

    /// <summary>Changes each time <see cref="Text"/> changes, so the host rebuilds its glyphs only then.</summary>
    public int Version { get; private set; }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            Version++;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 1f;

    /// <summary>Outline colour drawn behind the glyphs (alpha 0 for none).</summary>
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.45f);

    public TextAnchor3D Anchor { get; set; } = TextAnchor3D.Center;

    /// <summary>World orientation of the label; null follows the object's rotation.</summary>
    public Quaternion? Facing { get; set; }

    /// <summary>The label's world rotation: <see cref="Facing"/> or the object's own.</summary>
    public Quaternion WorldRotation => Facing ?? Transform.Rotation;

    protected internal override void OnEnable() => RenderWorld.Of(GameObject.World).Texts.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(GameObject.World).Texts.Remove(this);
}
