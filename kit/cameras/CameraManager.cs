using Engine;

namespace Kelvra;

/// <summary>Names the camera rig in use; it is the default rig from the moment the manager is created.</summary>
public class CameraManager : Behaviour
{
    List<CameraController> cameraControllers = [];
    CameraController? defaultCameraController;

    sealed class Current
    {
        public CameraController? Rig;
    }

    /// <summary>The rig in use in the world running on this thread.</summary>
    public static CameraController? CurrentCameraController
    {
        get => World.HasCurrent ? World.Current.State<Current>().Rig : null;
        private set => World.Current.State<Current>().Rig = value;
    }

    /// <summary>Authoring: the rigs of the scene.</summary>
    public List<CameraController> CameraControllers { get => cameraControllers; set => cameraControllers = value ?? []; }

    /// <summary>Authoring: the rig in use when the scene starts.</summary>
    public CameraController? DefaultCameraController { get => defaultCameraController; set => defaultCameraController = value; }

    protected override void Awake() => CurrentCameraController = defaultCameraController;

    /// <summary>
    /// The camera the kit's screen-space effects aim with: the current rig's camera, or the main
    /// camera when no rig (or no rig camera) is set.
    /// </summary>
    public static Camera? CurrentCamera =>
        CurrentCameraController is { IsDestroyed: false, cam: { IsDestroyed: false } c } ? c : Camera.Main;
}
