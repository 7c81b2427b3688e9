using Engine;

/// <summary>A picture that shows which way a switch stands: one sprite while it is on, another while it is off.</summary>
public sealed class ToggleIcon : Behaviour
{
    public UIToggle? toggle;
    public UIImage? image;
    public string on = "";
    public string off = "";
    Action<bool>? onChanged;

    protected override void Awake()
    {
        // The switch changes while its screen is hidden too (a saved setting shown at start-up).
        if (toggle is not null) toggle.OnValueChanged += onChanged ??= _ => Show();
    }

    protected override void OnEnable() => Show();

    protected override void OnDestroy()
    {
        if (toggle is not null && onChanged is not null) toggle.OnValueChanged -= onChanged;
    }

    void Show()
    {
        if (toggle is null || image is null) return;
        var sprite = toggle.IsOn ? on : off;
        if (image.Sprite != sprite) image.Sprite = sprite;
    }
}
