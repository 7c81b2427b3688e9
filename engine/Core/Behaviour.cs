namespace Engine;

/// <summary>
/// A component with an enabled flag and lifecycle callbacks. Override only what you need: the
/// world looks once per type at which callbacks a class overrides and calls only those.
/// <para>Order for one behaviour: Awake (once, when first active) → OnEnable → Start (once,
/// before its first Update) → Update / LateUpdate every frame while active and enabled →
/// OnDisable → OnDestroy.</para>
/// <para>The lookup reads each behaviour class's methods, so a trimmed build keeps them.</para>
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(CallbackSet.Methods)]
public abstract class Behaviour : Component
{
    bool enabled = true;

    /// <summary>Which callbacks this behaviour's class overrides (looked up once per class).</summary>
    internal CallbackSet LookUpCallbacks() => CallbackSet.For(GetType());

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledInWorld;   // OnEnable ran and OnDisable has not yet
    internal bool PendingStart;
    internal bool AwaitingBatch;
    internal int UpdateSlot = -1, LateUpdateSlot = -1;   // index in the world's Update / LateUpdate lists
    internal CallbackSet Callbacks = null!;

    /// <summary>Enabling calls OnEnable (if the object is active); disabling calls OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed && Awoken) World.Current.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    /// <summary>Starts a routine owned by this behaviour; its first step runs at once.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => World.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) World.Current.Routines.Stop(routine);
    }

}
