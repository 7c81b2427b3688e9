using System.Numerics;

namespace Engine;

/// <summary>A solid or trigger volume attached to an object.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Triggers report entry and exit and never block movement.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>What a character controller ran into during a move.</summary>
public readonly record struct ControllerColliderHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
