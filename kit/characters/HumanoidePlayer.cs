using Engine;

namespace Kelvra.Demo;

/// <summary>
/// The walking motor of a humanoid character steered by the touch stick: the gesture becomes a
/// heading on the ground plane (screen right = world +x, screen up = world +z), the character
/// turns toward it and walks forward through its character controller at a speed that eases out
/// when the finger lifts. Touching an object named with "Enemy" ends the game in defeat, entering
/// a trigger tagged "Finish" ends it in success.
/// <para>
/// Each frame runs the replaceable <see cref="DoAction"/> (none, walking, or whatever a subclass
/// installs) unless the character is defeated. Subclasses replace the first-run step
/// (<see cref="Start"/>), the game-start reaction and the walking action.
/// </para>
/// </summary>
public class HumanoidePlayer : Behaviour
{
    public const string EnemyMarker = "Enemy";
    public const string FinishTag = "Finish";
    public const int SkinRenderQueue = 2001;
    const string AnimWalkingSpeed = "walkingSpeed";

    /// <summary>The per-frame action; none means the character does nothing each frame.</summary>
    protected Action? DoAction;

    /// <summary>The character's skin; its animator receives the walk parameters.</summary>
    public HasSkin? skin;

    CharacterController? controller;
    float rotationSpeed = 1f;
    protected float maxSpeed = 3f;
    float joystickDistance = 0.04f;
    bool hasStickProportionalSpeed;
    Vector2 inputStartPos;
    Vector2 inputDragPos;
    protected Vector3 direction;
    float curSpeed;
    protected bool isMoving;
    protected bool isDefeated;
    readonly string animIsWalking = "isWalking";
    Action? doActionMove;

    /// <summary>Turning rate factor; 0 or less turns at once.</summary>
    public float RotationSpeed { get => rotationSpeed; set => rotationSpeed = value; }

    /// <summary>Walking speed in world units per second.</summary>
    public float MaxSpeed { get => maxSpeed; set => maxSpeed = value; }

    /// <summary>Stick offset (normalized screen units) at which proportional speed is full speed.</summary>
    public float JoystickDistance { get => joystickDistance; set => joystickDistance = value; }

    /// <summary>Speed grows with the stick offset instead of being always full.</summary>
    public bool HasStickProportionalSpeed { get => hasStickProportionalSpeed; set => hasStickProportionalSpeed = value; }

    public float CurrentSpeed => curSpeed;
    public Vector3 Direction => direction;
    public bool IsMoving => isMoving;
    public bool HasAction => DoAction is not null;
    public CharacterController? CharacterController => controller;

    protected Animator? SkinAnimator => skin?.animator;

    /// <summary>At creation: find the controller, follow the session, draw the skin just after the opaque queue.</summary>
    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        var mesh = GetComponentInChildren<SkinnedMeshRenderer>();
        if (mesh is not null) mesh.RenderQueue = SkinRenderQueue;
    }

    /// <summary>First run: listen to the touch stick, then hand the character to the follow camera.</summary>
    protected override void Start()
    {
        SubscribeTouchHandlers();
        HandOverToCamera();
    }

    protected override void OnEnable()
    {
        GameManager.OnGameEnd += GameManager_OnGameEnd;
        GameManager.OnGameStart += GameManager_OnGameStart;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameEnd -= GameManager_OnGameEnd;
        GameManager.OnGameStart -= GameManager_OnGameStart;
    }

    // The touch stick is listened to from the first run on (a subclass may choose not to), until the character goes.
    protected override void OnDestroy()
    {
        Controller.OnTouchEnter -= Controller_OnTouchEnter;
        Controller.OnTouchDrag -= Controller_OnTouchDrag;
        Controller.OnTouchRelease -= Controller_OnTouchRelease;
        Controller.OnStartPosChanged -= Controller_OnStartPosChanged;
    }

    protected void SubscribeTouchHandlers()
    {
        Controller.OnTouchEnter += Controller_OnTouchEnter;
        Controller.OnTouchDrag += Controller_OnTouchDrag;
        Controller.OnTouchRelease += Controller_OnTouchRelease;
        Controller.OnStartPosChanged += Controller_OnStartPosChanged;
    }

    /// <summary>
    /// The hand-over to the follow camera, at the end of the first-run step: this character
    /// becomes the demo follow camera's target (when the scene has one).
    /// </summary>
    protected virtual void HandOverToCamera() => GameCamera.RegisterTarget(Transform);

    protected override void Update()
    {
        if (isDefeated) return;
        DoAction?.Invoke();
    }

    /// <summary>Walking mode: the per-frame action becomes this character's <see cref="DoActionMove"/>.</summary>
    public void SetModeMove() => DoAction = doActionMove ??= DoActionMove;

    /// <summary>Void mode: the character stops acting (another component takes it over).</summary>
    public void SetModeVoid() => DoAction = null;

    protected virtual void GameManager_OnGameStart() => SetModeMove();

    protected void GameManager_OnGameEnd(bool success) => DoAction = null;

    /// <summary>The walking action: turn toward the wanted heading, then walk forward.</summary>
    protected virtual void DoActionMove()
    {
        if (DoFirstPersonMove()) return;
        RotateTo(direction);
        Move(Transform.Forward);
    }

    /// <summary>
    /// The first-person mode of the walking action, on when the upper HUD's game settings force
    /// the first-person camera: the left on-screen stick walks (forward and sideways, at full
    /// speed scaled by its deflection), the right stick's horizontal deflection turns the character
    /// by up to <see cref="FirstPersonTurnRate"/> degrees a second. Returns false when the mode is off.
    /// </summary>
    protected virtual bool DoFirstPersonMove()
    {
        var hud = HudHigh;
        if (hud is null || !hud.gameSettings.forceFpsCamera) return false;
        var left = hud.fpsTwinSticks.joystickL;
        var right = hud.fpsTwinSticks.joystickR;
        var walk = Transform.Forward * (left?.Vertical ?? 0f) + Transform.Right * (left?.Horizontal ?? 0f);
        Move(walk, 1f);
        Transform.Rotate(new Vector3(0f, (right?.Horizontal ?? 0f) * Time.DeltaTime * FirstPersonTurnRate, 0f));
        return true;
    }

    /// <summary>Degrees a second the first-person mode turns at full right-stick deflection.</summary>
    public const float FirstPersonTurnRate = 120f;

    /// <summary>The upper HUD that mirrors the stick, when the interface is loaded.</summary>
    static ScreenHUDHigh? HudHigh => UIManager.Instance is { } ui && Alive(ui) && ui.hudHighScreen is { } hud && Alive(hud) ? hud : null;

    /// <summary>Walks along <paramref name="movementDirection"/> at the current, eased, speed.</summary>
    protected void Move(Vector3 movementDirection) => Move(movementDirection, hasStickProportionalSpeed ? GetJoystickDistanceRatio() : 1f);

    /// <summary>
    /// Walks with an explicit speed factor while the stick is held (the first-person mode passes 1);
    /// after release the speed decays toward 0 by frame time × 10.
    /// </summary>
    protected void Move(Vector3 movementDirection, float speedFactor)
    {
        if (isMoving)
        {
            curSpeed = maxSpeed * speedFactor;
            SkinAnimator?.SetFloat(AnimWalkingSpeed, maxSpeed > 0f ? curSpeed / maxSpeed : 0f);
        }
        else
        {
            curSpeed = Mathf.Lerp(curSpeed, 0f, Time.DeltaTime * 10f);
        }
        controller?.SimpleMove(movementDirection * curSpeed);
    }

    /// <summary>Turns toward the horizontal part of <paramref name="directionToRotate"/>.</summary>
    protected void RotateTo(Vector3 directionToRotate)
    {
        var heading = new Vector3(directionToRotate.X, 0f, directionToRotate.Z);
        // A zero heading has no look rotation: the character keeps its facing.
        if (heading.LengthSquared() <= 0f) return;
        var look = Rotation.LookRotation(heading, Transform.Up);
        Transform.Rotation = rotationSpeed <= 0f
            ? look
            : Quaternion.Slerp(Transform.Rotation, look, Mathf.Clamp01(Time.DeltaTime * rotationSpeed));
    }

    /// <summary>Stick offset relative to <see cref="JoystickDistance"/>, in 0..1.</summary>
    protected float GetJoystickDistanceRatio() =>
        joystickDistance > 0f ? Mathf.Clamp01(Vector2.Distance(inputStartPos, inputDragPos) / joystickDistance)
                              : (inputStartPos == inputDragPos ? 0f : 1f);

    protected void Controller_OnTouchEnter(Vector2 position)
    {
        inputStartPos = inputDragPos = position;
        SkinAnimator?.SetBool(animIsWalking, true);
        isMoving = true;
        OnStickEnter(position);
    }

    protected void Controller_OnTouchDrag(Vector2 position)
    {
        var offset = position - inputStartPos;
        if (offset != Vector2.Zero) offset = Vector2.Normalize(offset);
        inputDragPos = position;
        if (offset != Vector2.Zero) direction = new Vector3(offset.X, direction.Y, offset.Y);
        OnStickDrag(position);
    }

    protected void Controller_OnTouchRelease(Vector2 position)
    {
        SkinAnimator?.SetBool(animIsWalking, false);
        isMoving = false;
        OnStickRelease(position);
    }

    protected void Controller_OnStartPosChanged(Vector2 position)
    {
        inputStartPos = position;
        OnStickStartMoved(position);
    }

    // The stick picture of the upper HUD mirrors the gesture (feedback only).

    /// <summary>The gesture started: the HUD's stick base is shown under the finger.</summary>
    protected virtual void OnStickEnter(Vector2 position) => HudHigh?.ActiveVirtualStick(position);

    /// <summary>The finger moved: the HUD's knob follows it.</summary>
    protected virtual void OnStickDrag(Vector2 position) => HudHigh?.MoveVirtualStick(position);

    /// <summary>The finger lifted: the HUD's stick returns to rest.</summary>
    protected virtual void OnStickRelease(Vector2 position) => HudHigh?.InactiveVirtualStick();

    /// <summary>The start point followed the finger: the HUD's stick base moves there.</summary>
    protected virtual void OnStickStartMoved(Vector2 position) => HudHigh?.ActiveVirtualStick(position);

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (hit.GameObject.Name.Contains(EnemyMarker, StringComparison.Ordinal)) Defeat();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(FinishTag)) CompleteLevel();
    }

    /// <summary>Ends the game in failure, once.</summary>
    public void Defeat()
    {
        if (isDefeated) return;
        isDefeated = true;
        if (controller is not null) controller.Enabled = false;
        GameManager.Instance?.EndGame(false);
    }

    /// <summary>Ends the game in success.</summary>
    protected void CompleteLevel()
    {
        if (controller is not null) controller.Enabled = false;
        GameManager.Instance?.EndGame(true);
    }
}
