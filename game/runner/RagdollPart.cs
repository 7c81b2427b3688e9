using Engine;

/// <summary>One body part used for a ragdoll fall: its rigid body and its collider.</summary>
public sealed class RagdollPart
{
    public Rigidbody? rigidbody;
    public Collider? collider;
}
