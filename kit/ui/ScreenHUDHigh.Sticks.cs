using Engine;

namespace Kelvra;

public partial class ScreenHUDHigh
{
    /// <summary>Height of the interface layout in units, whatever the screen's pixels.</summary>
    public const float ReferenceHeight = 1920f;

    /// <summary>A touch position in normalized screen units (0..1 from the bottom-left) in interface units.</summary>
    public static Vector2 ToInterfaceUnits(Vector2 normalized)
    {
        var app = World.Current.App;
        float w = app.ScreenWidth, h = app.ScreenHeight;
        if (h <= 0f) return Vector2.Zero;
        return new Vector2(normalized.X * w, normalized.Y * h) * (ReferenceHeight / h);
    }

    /// <summary>
    /// The stick picture that mirrors the finger: a base shown where the touch started and a knob
    /// that follows the finger inside the base's rim. Feedback only; steering reads the touches.
    /// The base must be anchored at the canvas's bottom-left corner with a centred pivot.
    /// </summary>
    public class VirtualStick
    {
        public GameObject? virtualStick;
        public RectTransform? virtualStickTransform;
        public CanvasGroup? canvasGroup;
        public RectTransform? stickTransform;
        public Behaviour? animator;
        public GameObject? handTuto;

        public void Init(bool showTuto)
        {
            InactiveStick();
            if (!showTuto) return;
            SetAlpha(1f);
            handTuto?.SetActive(true);
            if (animator is not null) animator.Enabled = true;
        }

        public void ShowVirtualStick(bool show) => virtualStick?.SetActive(show);

        public void DisableAnimator()
        {
            handTuto?.SetActive(false);
            if (animator is not null) animator.Enabled = false;
            InactiveStick();
        }

        /// <summary>Rest pose: half opacity, base at the bottom centre (528 units up), knob centred.</summary>
        public void InactiveStick()
        {
            SetAlpha(0.5f);
            if (virtualStickTransform is not null) virtualStickTransform.AnchoredPosition = ToInterfaceUnits(new Vector2(0.5f, 0.275f));
            if (stickTransform is not null) stickTransform.AnchoredPosition = Vector2.Zero;
        }

        /// <summary>Touch start: full opacity, base under the finger; the knob keeps its offset.</summary>
        public void ActiveStick(Vector2 position)
        {
            SetAlpha(1f);
            if (virtualStickTransform is not null) virtualStickTransform.AnchoredPosition = ToInterfaceUnits(position);
        }

        /// <summary>Drag: the knob goes to the finger, or to the rim in the finger's direction when the finger is beyond it.</summary>
        public void MoveStick(Vector2 position)
        {
            if (virtualStickTransform is null || stickTransform is null) return;
            var q = ToInterfaceUnits(position);
            var b = virtualStickTransform.AnchoredPosition;
            var offset = q - b;
            var d = offset.Length();
            var r = virtualStickTransform.SizeDelta.X * 0.5f;
            stickTransform.AnchoredPosition = d > r ? offset * (r / d) : offset;
        }

        void SetAlpha(float a)
        {
            if (canvasGroup is not null) canvasGroup.Alpha = a;
        }
    }

    /// <summary>The two on-screen joysticks of the first-person mode: left moves, right turns.</summary>
    public class FpsTwinSticks
    {
        public GameObject? fpsTwinSticksParent;
        public Joystick? joystickL;
        public Joystick? joystickR;

        public void EnableTwinSticks(bool enable) => fpsTwinSticksParent?.SetActive(enable);
    }
}
