using Engine;

namespace Kelvra;

/// <summary>
/// A node that stands in for a target that comes and goes (a racer rebuilt with every level):
/// each frame, once everything has moved, it takes the pose of whatever <see cref="Source"/>
/// names. Cameras can then be authored once against this node. With no source it stays put.
/// </summary>
public sealed class TargetProxy : Behaviour
{
    public Func<Transform?>? Source { get; set; }

    /// <summary>World offset from the source's position to this node (a point ahead of a racer, say).</summary>
    public System.Numerics.Vector3 Offset { get; set; }

    /// <summary>Where the node stands for a source at a given position, before <see cref="Offset"/>; none stands on the source.</summary>
    public Func<System.Numerics.Vector3, System.Numerics.Vector3>? Framing { get; set; }

    protected override void OnEnable() => World.Current.Module<VirtualCameraRegistry>().Proxies.Add(this);

    protected override void OnDisable() => World.Current.Module<VirtualCameraRegistry>().Proxies.Remove(this);

    internal void Track()
    {
        var source = Source?.Invoke();
        if (source is null || !Alive(source)) return;
        var at = Framing is { } framing ? framing(source.Position) : source.Position;
        Transform.SetPositionAndRotation(at + Offset, source.Rotation);
    }
}
