using System.Collections;
using Engine;
using Kelvra;
using Kelvra.Demo;

/// <summary>
/// The runner's smoothed follow camera. The rig (this node, <c>hor</c>) eases toward the runner's
/// position plus <see cref="positionOffset"/>, following forward and vertical motion fully but the
/// sideways motion divided by <see cref="xDiv"/>; <c>vert</c> (the first child) keeps the world
/// orientation <see cref="eulerAnglesOffset"/>. A game reset snaps the rig and puts the camera
/// node back to its rest pose.
/// </summary>
public class GameCameraController : Behaviour
{
    static readonly SingleInstance<GameCameraController> instance = new();

    public static GameCameraController? Instance => instance.Current;

    public Vector3 positionOffset = new(0f, 6f, -8f);
    public Vector3 eulerAnglesOffset = new(25f, 0f, 0f);
    public float lerpSpeed = 12f;
    public float xDiv = 2f;
    public Transform? camera;

    Transform? target;
    Transform? hor, vert, parent;
    GameSettings? gameSettings;

    /// <summary>Authoring: the settings asset that may force the first-person camera.</summary>
    public GameSettings? GameSettings { get => gameSettings; set => gameSettings = value; }

    /// <summary>The runner followed, if one has been found.</summary>
    public Transform? Target => target;

    protected override void Awake()
    {
        instance.Claim(this);
        hor = Transform;
        vert = hor.ChildCount > 0 ? hor.GetChild(0) : null;
        parent = vert is { ChildCount: > 0 } ? vert.GetChild(0) : null;
        if (gameSettings is { forceFpsCamera: true }) GameCamera.RigFirstPerson(hor, vert, parent, v => positionOffset = v);
    }

    protected override void Start() => StartRoutine(WaitForRunner());

    IEnumerator WaitForRunner()
    {
        while (!Alive(CharacterPlayer.Instance)) yield return null;
        target = CharacterPlayer.Instance!.Transform;
        Snap();
    }

    protected override void OnEnable() => GameManager.OnGameReset += ResetPos;

    protected override void OnDisable() => GameManager.OnGameReset -= ResetPos;

    protected override void OnDestroy() => instance.Release(this);

    protected override void LateUpdate()
    {
        if (target is null || !Alive(target))
        {
            target = null;
            var runner = FindObjectOfType<CharacterPlayer>();
            if (runner is null) return;
            target = runner.Transform;
            Snap();
        }
        Transform.Position = Vector3.Lerp(Transform.Position, DesiredPosition(), Mathf.Clamp01(Time.DeltaTime * lerpSpeed));
        if (vert is not null) vert.Rotation = Rotation.Euler(eulerAnglesOffset);
    }

    /// <summary>Game reset (the flag is ignored): the rig snaps to its place and the camera node returns to rest.</summary>
    public void ResetPos(bool success)
    {
        if (target is not null && Alive(target)) Snap();
        if (camera is not null && Alive(camera))
        {
            camera.LocalPosition = Vector3.Zero;
            camera.LocalRotation = Quaternion.Identity;
        }
    }

    Vector3 DesiredPosition()
    {
        var p = target!.Position;
        return new Vector3(p.X / xDiv + positionOffset.X, p.Y + positionOffset.Y, p.Z + positionOffset.Z);
    }

    void Snap() => Transform.Position = DesiredPosition();
}
