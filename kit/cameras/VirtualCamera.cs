using Engine;

namespace Kelvra;

/// <summary>
/// A virtual camera: a pose the main camera can take. It may follow a target (its position is the
/// target's plus <see cref="FollowOffset"/>, optionally smoothed) and look at a target; otherwise
/// its own node's pose is used. Of the live virtual cameras, the one with the highest
/// <see cref="Priority"/> drives the main camera (the most recently enabled one on a tie), through
/// the <see cref="VirtualCameraBrain"/> on that camera.
/// </summary>
public class VirtualCamera : Behaviour
{
    Vector3 velocity;
    bool placed;

    /// <summary>The node followed; none keeps this camera where its node is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The node looked at; none keeps this camera's own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>World offset from the followed node to the camera.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 6f, -8f);

    /// <summary>Seconds to catch up with the followed node; 0 follows rigidly.</summary>
    public float FollowDamping { get; set; }

    public int Priority { get; set; }

    public float FieldOfView { get; set; } = 60f;

    /// <summary>Order in which the live cameras were enabled; the brain breaks ties with it.</summary>
    internal long EnabledStamp { get; private set; }

    protected override void OnEnable()
    {
        EnabledStamp = ++World.Current.Module<VirtualCameraRegistry>().Stamps;
        placed = false;
        World.Current.Module<VirtualCameraRegistry>().Live.Add(this);
        VirtualCameraBrain.Ensure();
    }

    protected override void OnDisable() => World.Current.Module<VirtualCameraRegistry>().Live.Remove(this);

    /// <summary>Moves this camera's node to its pose for the frame: follow, then look at.</summary>
    public void UpdatePose(float deltaTime)
    {
        if (Follow is not null && Alive(Follow))
        {
            var desired = Follow.Position + FollowOffset;
            if (FollowDamping <= 0f || !placed)
                Transform.Position = desired;
            else
                Transform.Position = new Vector3(
                    Mathf.SmoothDamp(Transform.Position.X, desired.X, ref velocity.X, FollowDamping, deltaTime),
                    Mathf.SmoothDamp(Transform.Position.Y, desired.Y, ref velocity.Y, FollowDamping, deltaTime),
                    Mathf.SmoothDamp(Transform.Position.Z, desired.Z, ref velocity.Z, FollowDamping, deltaTime));
            placed = true;
        }
        if (LookAt is not null && Alive(LookAt))
        {
            var toward = LookAt.Position - Transform.Position;
            if (toward.LengthSquared() > 1e-8f) Transform.Rotation = Rotation.LookRotation(toward);
        }
    }
}

/// <summary>
/// The live virtual cameras and target proxies of a world. Each frame, after the updates, routines
/// and physics, it moves the proxies onto their sources and makes sure the main camera has a brain.
/// </summary>
public sealed class VirtualCameraRegistry : WorldModule
{
    public List<VirtualCamera> Live { get; } = [];

    public List<TargetProxy> Proxies { get; } = [];

    /// <summary>Cameras enabled so far in this world (the last stamp given).</summary>
    internal long Stamps;

    public override int Order => KitFrameOrder.VirtualCameras;

    protected override void Step()
    {
        for (var i = 0; i < Proxies.Count; i++) Proxies[i].Track();
        if (Live.Count > 0 && Camera.Main is { } main && main.GetComponent<VirtualCameraBrain>() is null) VirtualCameraBrain.Ensure();
    }
}
