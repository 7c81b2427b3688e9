using Engine;

/// <summary>
/// The demo course's runner: the player's runner whose fall swaps the drawn figure for its body
/// parts, which are then thrown away from the point of impact.
/// </summary>
public sealed class RunnerDemoPlayer : CharacterPlayer
{
    /// <summary>Strength of the push a fall gives each body part.</summary>
    public const float FallImpulse = 3f;

    public SkinnedMeshRenderer? figure;

    public bool IsRagdoll { get; private set; }

    public override void SetRagdoll(Vector3 explosionPos)
    {
        if (IsRagdoll) return;
        IsRagdoll = true;
        if (figure is not null) figure.Enabled = false;
        if (controller is not null) controller.Enabled = false;
        base.SetRagdoll(explosionPos);
        for (var i = 0; i < ragdollParts.Count; i++)
        {
            var part = ragdollParts[i];
            if (part.rigidbody is null) continue;
            var renderer = part.rigidbody.GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.Enabled = true;
            var away = part.rigidbody.Transform.Position - explosionPos;
            away.Y = MathF.Abs(away.Y) + 0.5f;
            part.rigidbody.Velocity = new Vector3(0f, 0f, speedForward * 0.5f);
            part.rigidbody.AddForce(Vector3.Normalize(away) * FallImpulse, ForceMode.VelocityChange);
            // Tumble: each part turns over forward, alternately leaning left and right.
            part.rigidbody.AngularVelocity = new Vector3(6f, 0f, i % 2 == 0 ? 2.5f : -2.5f);
        }
    }
}
