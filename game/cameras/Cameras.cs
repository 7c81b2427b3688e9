using Engine;
using Kelvra;

/// <summary>
/// A keyboard switcher between authored virtual cameras: each is made to follow and look at the
/// authored targets, and pressing a mapped key leaves only that key's camera active. It reacts to
/// keyboard keys only; until the first mapped key, the cameras stay as authored.
/// </summary>
public class Cameras : Behaviour
{
    KeyCam cameras = new();
    Transform? followTarget;
    Transform? lookAtTarget;

    /// <summary>The switcher most recently enabled.</summary>
    public static Cameras? Instance => instance.Current;

    static readonly SingleInstance<Cameras> instance = new();

    /// <summary>Authoring: the key map.</summary>
    public KeyCam KeyCameras { get => cameras; set => cameras = value ?? new KeyCam(); }

    /// <summary>Authoring: the node every virtual camera follows.</summary>
    public Transform? FollowTarget { get => followTarget; set => followTarget = value; }

    /// <summary>Authoring: the node every virtual camera looks at.</summary>
    public Transform? LookAtTarget { get => lookAtTarget; set => lookAtTarget = value; }

    protected override void OnEnable() => instance.Claim(this);

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    protected override void Start()
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i].Value;
            if (!Alive(cam)) continue;
            var virtualCamera = cam.GetComponentInChildren<VirtualCamera>(true);
            if (virtualCamera is null) continue;
            virtualCamera.Follow = followTarget;
            virtualCamera.LookAt = lookAtTarget;
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            var (key, chosen) = cameras[i];
            if (!Input.GetKeyDown(key)) continue;
            for (var j = 0; j < cameras.Count; j++)
                if (Alive(cameras[j].Value)) cameras[j].Value.SetActive(false);
            if (Alive(chosen)) chosen.SetActive(true);
        }
    }
}
