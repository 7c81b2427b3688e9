using Engine;
using Kelvra;

/// <summary>The settings screen's "Ghost" switch: shows <see cref="GhostOption.Shown"/> and sets it.</summary>
public sealed class GhostSwitch : Behaviour
{
    public UIToggle? toggle;

    protected override void Start()
    {
        if (toggle is null) return;
        toggle.SetIsOnWithoutNotify(GhostOption.Shown);
        UIButtons.Bind(toggle, GhostOption.Set);
    }
}
