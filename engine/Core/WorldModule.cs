namespace Engine;

/// <summary>
/// A per-world system stepped once a frame after routines and before LateUpdate, in ascending
/// <see cref="Order"/> (the slots of <see cref="FrameOrder"/>). Created on first use through
/// <see cref="World.Module{T}"/>.
/// </summary>
public abstract class WorldModule
{
    protected internal World World { get; internal set; } = null!;

    /// <summary>Lower runs first: take it from <see cref="FrameOrder"/>.</summary>
    public abstract int Order { get; }

    protected internal abstract void Step();
}
