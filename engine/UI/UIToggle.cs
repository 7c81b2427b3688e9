namespace Engine;

/// <summary>
/// An on/off switch flipped by a tap (released over it). <see cref="OnGraphic"/> and
/// <see cref="OffGraphic"/>, when set, are shown for the matching state.
/// </summary>
public sealed class UIToggle : UISelectable
{
    bool isOn = true;

    public event Action<bool>? OnValueChanged;

    public GameObject? OnGraphic { get; set; }

    public GameObject? OffGraphic { get; set; }

    /// <summary>Setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) { ShowState(); return; }
            isOn = value;
            ShowState();
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (loading saved options).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    protected internal override void Awake() => ShowState();

    protected internal override void OnPointerUp(Vector2 canvasPoint, bool canceled)
    {
        if (!canceled && Contains(canvasPoint) && IsInteractableInHierarchy) IsOn = !IsOn;
    }

    void ShowState()
    {
        OnGraphic?.SetActive(isOn);
        OffGraphic?.SetActive(!isOn);
    }
}
