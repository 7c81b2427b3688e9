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
    readonly Func<Box> make;

    public PerWorld(Func<T>? initial = null)
    {
        this.initial = initial;
        // Made once: a lambda over this object in the getter would be a new delegate at every read (every frame).
        make = MakeBox;
    }

    Box MakeBox() => new(initial is null ? default! : initial());

    Box Here => World.Current.State(this, make);

    /// <summary>The value in the world running on this thread.</summary>
    public T Value
    {
        get => Here.Value;
        set => Here.Value = value;
    }
}
