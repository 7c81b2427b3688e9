using Engine;
using Kelvra;
using Kelvra.Haptic;

/// <summary>
/// The player's runner: runs straight ahead (+z) while a game is on, and a finger dragged
/// sideways nudges it left or right; the nudge follows the finger's movement since the previous
/// touch event and decays once the finger lifts. It shows the HUD stick and buzzes on arrival.
/// </summary>
public class CharacterPlayer : Character
{
    /// <summary>How fast a lifted finger's sideways velocity decays, per second.</summary>
    public const float SidewaysDecay = 10f;

    static readonly SingleInstance<CharacterPlayer> instance = new();

    public static CharacterPlayer? Instance => instance.Current;

    float inputSensibility = 0.5f;
    Vector2 inputStartPos;
    bool touchSubscribed;

    /// <summary>Authoring: sideways velocity per normalized unit of finger movement in one drag event.</summary>
    public float InputSensibility { get => inputSensibility; set => inputSensibility = value; }

    protected override void Awake() => instance.Claim(this);

    protected override void Start()
    {
        base.Start();
        Controller.OnTouchEnter += Controller_OnTouchEnter;
        Controller.OnTouchDrag += Controller_OnTouchDrag;
        Controller.OnTouchRelease += Controller_OnTouchRelease;
        touchSubscribed = true;
    }

    protected override void Update() => base.Update();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnsubscribeTouches();
        instance.Release(this);
    }

    protected override void Move()
    {
        direction.Z = 1f;
        direction.X = Math.Clamp(direction.X, -maxHorizontalValue, maxHorizontalValue);
        if (!input) direction.X = Mathf.Lerp(direction.X, 0f, Mathf.Clamp01(Time.DeltaTime * SidewaysDecay));
        animator?.SetBool(animIsWalking, isMoving);
        if (controller is not null && controller.Enabled)
            controller.SimpleMove(new Vector3(direction.X, direction.Y, direction.Z * speedForward));
    }

    public override void Arrived()
    {
        if (isArrived) return;
        base.Arrived();
        UnsubscribeTouches();
        HapticManager.CallHaptic(HapticTypes.Success);
    }

    void Controller_OnTouchEnter(Vector2 position)
    {
        inputStartPos = position;
        input = true;
        UIManager.Instance?.hudHighScreen?.ActiveVirtualStick(position);
    }

    void Controller_OnTouchDrag(Vector2 position)
    {
        direction.X = (position.X - inputStartPos.X) * inputSensibility;
        inputStartPos = position;
        UIManager.Instance?.hudHighScreen?.MoveVirtualStick(position);
    }

    void Controller_OnTouchRelease(Vector2 position)
    {
        input = false;
        UIManager.Instance?.hudHighScreen?.InactiveVirtualStick();
    }

    void UnsubscribeTouches()
    {
        if (!touchSubscribed) return;
        touchSubscribed = false;
        Controller.OnTouchEnter -= Controller_OnTouchEnter;
        Controller.OnTouchDrag -= Controller_OnTouchDrag;
        Controller.OnTouchRelease -= Controller_OnTouchRelease;
    }
}
