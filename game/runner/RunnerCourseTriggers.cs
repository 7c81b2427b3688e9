using Engine;

/// <summary>An obstacle of the demo course: a runner that touches it falls as a ragdoll.</summary>
public sealed class RunnerObstacle : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var runner = other.GetComponentInParent<RunnerDemoPlayer>();
        if (runner is not null) RunnerDemo.Instance?.Fall(runner, Transform.Position);
    }
}

/// <summary>The finish line of the demo course.</summary>
public sealed class RunnerFinish : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var runner = other.GetComponentInParent<RunnerDemoPlayer>();
        if (runner is not null && !runner.IsRagdoll) RunnerDemo.Instance?.Finish(runner);
    }
}

/// <summary>A pickup of the demo course: sparks from the pools and the "Coin" sound when the runner runs through it.</summary>
public sealed class RunnerPickup : Behaviour
{
    protected override void Update() => Transform.Rotation = Rotation.Euler(0f, Time.GameTime * 180f, 0f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<RunnerDemoPlayer>() is not { IsRagdoll: false }) return;
        RunnerDemo.Instance?.PickedUp(Transform.Position);
        Destroy(GameObject);
    }
}
