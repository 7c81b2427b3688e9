namespace Engine;

/// <summary>
/// Draws a built-in shape or a <see cref="Mesh"/> at its object's pose, in its own colour. Each
/// renderer's colour is its own (no shared material), so thousands of bubbles can each show an
/// owner. Lower <see cref="RenderQueue"/> draws first; 3000 and above is drawn as transparent,
/// after the opaque queue, farthest first.
/// </summary>
public class MeshRenderer : Behaviour, IColorTweenable, IRegistered
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    int IRegistered.RegistrySlot { get; set; } = -1;

    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>Custom triangles; when set the renderer draws these instead of <see cref="Shape"/>.</summary>
    public Mesh? Mesh { get; set; }

    public Color Color { get; set; } = Color.White;

    public int RenderQueue { get; set; } = OpaqueQueue;

    /// <summary>Placement of the shape relative to the object, in the object's local units.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Size of the shape relative to the object's scale.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Lit surfaces react to lights; unlit ones show their colour flat.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>The world matrix of the drawn shape (row-vector convention).</summary>
    public Matrix4x4 DrawMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateTranslation(Offset) * Transform.WorldMatrix;

    protected internal override void OnEnable() => RenderWorld.Of(GameObject.World).MeshRenderers.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(GameObject.World).MeshRenderers.Remove(this);
}
