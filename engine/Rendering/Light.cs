namespace Engine;

public enum LightKind { Directional, Point }

/// <summary>A light: directional lights shine along their transform's forward.</summary>
public class Light : Behaviour, IRegistered
{
    int IRegistered.RegistrySlot { get; set; } = -1;

    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Of(GameObject.World).Lights.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(GameObject.World).Lights.Remove(this);
}
