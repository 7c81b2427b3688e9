namespace Engine;

/// <summary>
/// Shows a branch of the interface in one view of a split picture only: <see cref="View"/> 1 is
/// the main camera's view (and the whole picture when it is not split), 2 the second view's
/// (never drawn in a picture that is not split). Branches without one show in every view.
/// </summary>
public sealed class ViewOnly : Component
{
    public int View { get; set; } = 1;
}
