using Engine;

namespace Kelvra;

/// <summary>Wires interface buttons to their actions with the button click sound.</summary>
public static class UIButtons
{
    /// <summary>On every click: the click sound, then <paramref name="action"/>.</summary>
    public static UIButton Bind(UIButton button, Action action)
    {
        button.OnClick += () =>
        {
            PlayClick();
            action();
        };
        return button;
    }

    /// <summary>On every change: the click sound, then <paramref name="action"/>.</summary>
    public static UIToggle Bind(UIToggle toggle, Action<bool> action)
    {
        toggle.OnValueChanged += on =>
        {
            PlayClick();
            action(on);
        };
        return toggle;
    }

    public static void PlayClick() => SoundManager.Instance?.PlaySoundUIButton();
}
