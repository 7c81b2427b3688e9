namespace Engine;

/// <summary>
/// An element that takes touches from the <see cref="UIEventSystem"/>: a touch that begins over it
/// presses it, and it keeps that finger until the finger lifts, wherever the finger goes.
/// Positions given to the callbacks are canvas units.
/// </summary>
public abstract class UISelectable : Behaviour
{
    /// <summary>When false the element still catches touches but does nothing with them.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>A finger went down on the element and has not lifted yet.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and under no canvas group that switches interaction off.</summary>
    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && UILayout.GroupsInteractable(GameObject);

    /// <summary>True when the canvas point lies on the element's rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => UILayout.WorldRect(GameObject).Contains(canvasPoint);

    protected internal virtual void OnPointerDown(Vector2 canvasPoint) { }

    protected internal virtual void OnPointerDrag(Vector2 canvasPoint) { }

    /// <param name="canceled">True when the touch was canceled or the element became unusable.</param>
    protected internal virtual void OnPointerUp(Vector2 canvasPoint, bool canceled) { }

    protected internal override void OnDisable()
    {
        if (IsPressed) UIEventSystem.Of(GameObject.World).Release(this);
    }
}
