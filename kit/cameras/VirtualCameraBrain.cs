using Engine;

namespace Kelvra;

/// <summary>
/// Sits on the main camera and, after every other update of the frame, gives it the pose of the
/// live virtual camera in charge (highest priority, most recently enabled on a tie). With no live
/// virtual camera the main camera is left alone; when the last one goes, the camera returns to
/// the local pose (and field of view) it had before virtual cameras took it over, so a camera that
/// sits in a rig of its own goes back to that rig.
/// </summary>
public sealed class VirtualCameraBrain : Behaviour
{
    bool driving;
    System.Numerics.Vector3 restPosition;
    System.Numerics.Quaternion restRotation;
    float restFieldOfView;

    /// <summary>The virtual camera that drove the main camera in the last frame.</summary>
    public VirtualCamera? ActiveCamera { get; private set; }

    /// <summary>Puts a brain on the main camera if it has none; the first virtual camera enabled calls it.</summary>
    public static VirtualCameraBrain? Ensure()
    {
        var main = Camera.Main;
        if (main is null) return null;
        return main.GetComponent<VirtualCameraBrain>() ?? main.GameObject.AddComponent<VirtualCameraBrain>();
    }

    protected override void LateUpdate()
    {
        var main = GetComponent<Camera>();
        if (main is null) return;
        var live = World.Current.Module<VirtualCameraRegistry>().Live;
        VirtualCamera? best = null;
        for (var i = 0; i < live.Count; i++)
        {
            var v = live[i];
            if (!v.IsActiveAndEnabled) continue;
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.EnabledStamp > best.EnabledStamp)) best = v;
        }
        ActiveCamera = best;
        if (best is null)
        {
            if (!driving) return;
            driving = false;
            Transform.LocalPosition = restPosition;
            Transform.LocalRotation = restRotation;
            main.FieldOfView = restFieldOfView;
            return;
        }
        if (!driving)
        {
            driving = true;
            restPosition = Transform.LocalPosition;
            restRotation = Transform.LocalRotation;
            restFieldOfView = main.FieldOfView;
        }
        best.UpdatePose(Time.DeltaTime);
        Transform.SetPositionAndRotation(best.Transform.Position, best.Transform.Rotation);
        main.FieldOfView = best.FieldOfView;
    }
}
