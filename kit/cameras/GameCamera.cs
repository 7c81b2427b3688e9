using Engine;

namespace Kelvra.Demo;

/// <summary>
/// A rigid follow camera for the humanoid motor: the rig (this node, <c>hor</c>) sits at the
/// registered target plus <see cref="defaultPositionOffset"/> after every update, without
/// smoothing. In first-person mode it sits 2 units above the target and turns with it. The rig is
/// three nodes: this one, its first child (<c>vert</c>) and that child's first child (<c>parent</c>).
/// </summary>
public class GameCamera : Behaviour
{
    public static readonly Vector3 FirstPersonOffset = new(0f, 2f, 0f);
    public static readonly Vector3 FirstPersonEyeOffset = new(0f, 0f, 0.23f);

    static readonly SingleInstance<GameCamera> instance = new();

    public static GameCamera? Instance => instance.Current;

    /// <summary>The followed character; none until a motor registers itself.</summary>
    public Transform? target;

    public Vector3 defaultPositionOffset = new(0f, 8f, -7f);

    Transform? hor, vert, parent;
    GameSettings? gameSettings;

    /// <summary>Authoring: the settings asset that may force the first-person camera.</summary>
    public GameSettings? GameSettings { get => gameSettings; set => gameSettings = value; }

    bool FirstPerson => gameSettings is { forceFpsCamera: true };

    protected override void Awake()
    {
        instance.Claim(this);
        hor = Transform;
        vert = hor.ChildCount > 0 ? hor.GetChild(0) : null;
        parent = vert is { ChildCount: > 0 } ? vert.GetChild(0) : null;
        if (FirstPerson) RigFirstPerson(hor, vert, parent, v => defaultPositionOffset = v);
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    /// <summary>The hand-over of the humanoid motor: its node becomes the followed target.</summary>
    public static void RegisterTarget(Transform character)
    {
        if (Instance is not null && Alive(Instance)) Instance.target = character;
    }

    protected override void LateUpdate()
    {
        if (target is null || !Alive(target)) return;
        Transform.Position = target.Position + defaultPositionOffset;
        if (FirstPerson) Transform.Rotation = target.Rotation;
    }

    /// <summary>First-person layout shared by both follow rigs: nodes zeroed, offset 2 up, eye 0.23 ahead.</summary>
    public static void RigFirstPerson(Transform hor, Transform? vert, Transform? parent, Action<Vector3> setOffset)
    {
        if (vert is not null) vert.LocalPosition = Vector3.Zero;
        hor.LocalPosition = Vector3.Zero;
        if (parent is not null) parent.LocalRotation = Quaternion.Identity;
        if (vert is not null) vert.LocalRotation = Quaternion.Identity;
        hor.LocalRotation = Quaternion.Identity;
        setOffset(FirstPersonOffset);
        if (parent is not null) parent.LocalPosition = FirstPersonEyeOffset;
    }
}
