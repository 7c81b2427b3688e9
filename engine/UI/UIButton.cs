namespace Engine;

/// <summary>A button: it clicks when a finger that went down on it lifts while still over it.</summary>
public sealed class UIButton : UISelectable
{
    public event Action? OnClick;

    /// <summary>While pressed, whether the finger is over the button (the host may darken it then).</summary>
    public bool IsPointerOver { get; private set; }

    /// <summary>Clicks the button as a finger would; nothing happens when it is not interactable.</summary>
    public void Click()
    {
        if (IsInteractableInHierarchy) OnClick?.Invoke();
    }

    protected internal override void OnPointerDown(Vector2 canvasPoint) => IsPointerOver = true;

    protected internal override void OnPointerDrag(Vector2 canvasPoint) => IsPointerOver = Contains(canvasPoint);

    protected internal override void OnPointerUp(Vector2 canvasPoint, bool canceled)
    {
        IsPointerOver = false;
        if (!canceled && Contains(canvasPoint)) Click();
    }
}
