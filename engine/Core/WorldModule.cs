namespace Engine;

/// <summary>
/// A per-world system stepped once a frame after routines and before LateUpdate, in ascending
/// <see cref="Order"/> (tweens run before physics triggers). Created on first use through
/// <see cref="World.Module{T}"/>.
/// </summary>
public abstract class WorldModule
{
    protected internal World World { get; internal set; } = null!;

    /// <summary>Lower runs first. Tweens use 100, physics 200.</summary>
    public abstract int Order { get; }

    protected internal abstract void Step();
}
