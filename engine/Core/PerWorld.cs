namespace Engine;

/// <summary>
/// A value kept behind a static that each world holds for itself: read and written in the world
/// running on this thread, it starts as <c>initial()</c> (or the default) in every new world.
/// </summary>
public sealed class PerWorld<T>
{
    sealed class Box(T value)
    {
        public T Value = value;
    }

    readonly Func<T>? initial;

    public PerWorld(Func<T>? initial = null) => this.initial = initial;

    Box Here => World.Current.State(this, () => new Box(initial is null ? default! : initial()));

    /// <summary>The value in the world running on this thread.</summary>
    public T Value
    {
        get => Here.Value;
        set => Here.Value = value;
    }
}
