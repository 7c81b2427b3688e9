using Engine;
using Kelvra;

/// <summary>
/// The template runner's base: it runs a replaceable per-frame action, runs while a game is on,
/// can fall as a ragdoll and arrives once. <see cref="CharacterPlayer"/> is the player's runner.
/// </summary>
public class Character : Behaviour
{
    /// <summary>Layer given to ragdoll parts, so that they stay out of the runner's own contacts.</summary>
    public const int RagdollLayer = 13;

    public bool isMoving;
    public CharacterController? controller;
    public Animator? animator;
    protected float maxHorizontalValue = 0.8f;
    protected float speedForward = 10f;
    public List<RagdollPart> ragdollParts = [];
    protected Action? DoAction;
    protected Vector3 direction;
    protected bool input;
    protected bool isArrived;
    protected string animIsWalking = "isWalking";

    /// <summary>Authoring: the largest sideways velocity, in world units per second.</summary>
    public float MaxHorizontalValue { get => maxHorizontalValue; set => maxHorizontalValue = value; }

    /// <summary>Authoring: the forward speed, in world units per second.</summary>
    public float SpeedForward { get => speedForward; set => speedForward = value; }

    /// <summary>The current velocity request: x sideways, z the forward factor.</summary>
    public Vector3 Direction => direction;

    public bool IsArrived => isArrived;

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

    protected override void Start()
    {
        foreach (var part in ragdollParts)
        {
            if (part.collider is not null) part.collider.Enabled = false;
            if (part.rigidbody is not null)
            {
                part.rigidbody.IsKinematic = true;
                part.rigidbody.GameObject.Layer = RagdollLayer;
            }
            else if (part.collider is not null) part.collider.GameObject.Layer = RagdollLayer;
        }
    }

    protected override void Update() => DoAction?.Invoke();

    /// <summary>The body falls under physics: the animator stops, every part gets its collider and a free rigid body.</summary>
    public virtual void SetRagdoll(Vector3 explosionPos)
    {
        if (animator is not null) animator.Enabled = false;
        foreach (var part in ragdollParts)
        {
            if (part.collider is not null) part.collider.Enabled = true;
            if (part.rigidbody is not null) part.rigidbody.IsKinematic = false;
        }
    }

    protected virtual void GameManager_OnGameStart() => SetModeMove();

    protected virtual void GameManager_OnGameEnd(bool success) => SetModeVoid();

    public virtual void SetModeMove()
    {
        isMoving = true;
        DoAction = DoActionMove;
    }

    public virtual void SetModeVoid()
    {
        DoAction = null;
        isMoving = false;
    }

    protected virtual void DoActionMove() => Move();

    protected virtual void Move() { }

    /// <summary>Only once: the runner stops (its controller is switched off) and stops walking.</summary>
    public virtual void Arrived()
    {
        if (isArrived) return;
        isArrived = true;
        if (controller is not null) controller.Enabled = false;
        animator?.SetBool(animIsWalking, false);
    }
}
