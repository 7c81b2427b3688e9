/*
 * Runs touch input through the interface and checks what buttons, toggles, joysticks and the event
 * system report. A test builds a host and canvas with Screen(), adds 200-unit elements with
 * Centred(), then sets finger positions and runs frames, since input only reaches the elements
 * when a frame runs. Most tests press, move and release through Tap(); the others hold the finger
 * themselves to look at the state in mid-press. GameObjects are created without being handed a
 * world, so the host comes first.
 */
using TestSupport;

namespace Engine.Tests;

public class UIInputTests
{
    // Screen 540 x 960 pixels: one pixel is two canvas units (canvas 1080 x 1920).
    static (TestHost host, GameObject canvas) Screen()
    {
        // The caller takes ownership of the host, so each test disposes it through its own using
        // variable.
        var t = new TestHost();
        t.World.App.ScreenWidth = 540;
        t.World.App.ScreenHeight = 960;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        return (t, canvas);
    }

    /// <summary>A 200 x 200 element centred on canvas (540, 960) = pixel (270, 480).</summary>
    static T Centred<T>(GameObject parent, string name) where T : Component, new()
    {
        // No anchor or pivot is set, so the centring rests on the RectTransform defaults. The 200
        // units are 100 pixels here, so the element covers pixels 220 to 320 across and 430 to 530
        // up.
        var go = parent.AddChild(name);
        go.AddComponent<RectTransform>().SizeDelta = new(200, 200);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Takes three frames: press at down, move to up while still held, then release. Release is
    /// given no position, so the middle frame is what decides where the finger lets go.
    /// </summary>
    static void Tap(TestHost t, Vector2 down, Vector2 up)
    {
        t.Input.Hold(0, down);
        t.Frame();
        t.Input.Hold(0, up);
        t.Frame();
        t.Input.Release(0);
        t.Frame();
    }

    /// <summary>
    /// With the button spanning pixels 220 to 320 by 430 to 530, (275, 470) is still on it, while
    /// (400, 480) and (10, 10) are off it.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool, bool, int> ButtonCases => new()
    {
        // name, press pixel, release pixel, button interactable, group interactable, clicks
        { "press and release on it", new(270, 480), new(275, 470), true, true, 1 },
        { "released off it", new(270, 480), new(400, 480), true, true, 0 },
        { "pressed off it, released on it", new(10, 10), new(270, 480), true, true, 0 },
        { "button not interactable", new(270, 480), new(270, 480), false, true, 0 },
        { "group not interactable", new(270, 480), new(270, 480), true, false, 0 },
    };

    /// <summary>
    /// The group sits on the button's parent, so its flag has to reach the button through the
    /// hierarchy. The press must also be cleared in the cases that give no click.
    /// </summary>
    [Theory, MemberData(nameof(ButtonCases))]
    public void A_button_clicks_on_release_over_it_only(string name, Vector2 down, Vector2 up, bool interactable, bool groupInteractable, int clicks)
    {
        var (t, canvas) = Screen();
        using var _ = t;
        var group = canvas.AddChild("Group");
        group.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var button = Centred<UIButton>(group, "Button");
        button.Interactable = interactable;
        var count = 0;
        button.OnClick += () => count++;
        Tap(t, down, up);
        Assert.True(clicks == count, name);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Image and button share one GameObject and one rectangle, and the image accepts touches
    /// itself. The click must still arrive at the button, even with the image added first.
    /// </summary>
    [Fact]
    public void A_buttons_own_image_catching_touches_does_not_swallow_its_clicks()
    {
        var (t, canvas) = Screen();
        using var _ = t;
        var go = canvas.AddChild("Button");
        go.AddComponent<RectTransform>().SizeDelta = new(200, 200);
        go.AddComponent<UIImage>().RaycastTarget = true;   // the usual set-up: the face added first
        var button = go.AddComponent<UIButton>();
        var clicks = 0;
        button.OnClick += () => clicks++;
        Tap(t, new(270, 480), new(270, 480));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The three stages share one log that is never cleared, so each expected list repeats the
    /// earlier clicks and adds only what the latest tap caused.
    /// </summary>
    [Fact]
    public void The_top_most_element_takes_the_touch_and_a_blocking_image_swallows_it()
    {
        var (t, canvas) = Screen();
        using var _ = t;
        // Both buttons cover the same pixels under one parent, so only sibling order separates
        // them: the one added later is on top.
        var below = Centred<UIButton>(canvas, "Below");
        var above = Centred<UIButton>(canvas, "Above");
        var log = new List<string>();
        below.OnClick += () => log.Add("below");
        above.OnClick += () => log.Add("above");
        Tap(t, new(270, 480), new(270, 480));
        Assert.Equal(["above"], log);

        // A group that lets touches through hands them to the button underneath.
        above.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Tap(t, new(270, 480), new(270, 480));
        Assert.Equal(["above", "below"], log);

        // A full-screen cover on a higher canvas swallows every touch.
        var cover = new GameObject("Cover");
        cover.AddComponent<Canvas>().SortOrder = 10;
        var img = cover.AddChild("Image");
        img.AddComponent<RectTransform>().Stretch();
        img.AddComponent<UIImage>().RaycastTarget = true;
        Tap(t, new(270, 480), new(270, 480));
        Assert.Equal(["above", "below"], log);
        // The unchanged log alone could also mean the tap missed everything, so the hit test
        // confirms that the cover's image is what takes this point.
        Assert.Same(img.GetComponent<UIImage>(), UIEventSystem.Of(t.World).HitTest(new(270, 480)));
    }

    /// <summary>
    /// The toggle starts on, so the first tap turns it off and hides its graphic.
    /// </summary>
    [Fact]
    public void A_toggle_flips_on_tap_and_reports_only_real_changes()
    {
        var (t, canvas) = Screen();
        using var _ = t;
        var toggle = Centred<UIToggle>(canvas, "Toggle");
        var on = toggle.GameObject.AddChild("On");
        toggle.OnGraphic = on;
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;
        Tap(t, new(270, 480), new(270, 480));
        Assert.False(toggle.IsOn);
        Assert.False(on.ActiveSelf);
        toggle.IsOn = false;                 // unchanged: no event
        toggle.SetIsOnWithoutNotify(true);   // silent
        Assert.True(on.ActiveSelf);
        Tap(t, new(270, 480), new(500, 900));   // released off it
        // The single entry comes from the first tap. The same-value assignment, the silent set and
        // the tap released elsewhere add nothing.
        Assert.Equal([false], changes);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// Deflection is the finger's offset from the centre divided by 50 pixels: (295, 480) is 25
    /// pixels right, giving 0.5. The offset of (300, 520) is (30, 40), whose length is exactly 50,
    /// giving (0.6, 0.8).
    /// </summary>
    public static TheoryData<Vector2, Vector2> StickCases => new()
    {
        // finger pixel -> deflection; the base is 200 units wide (radius 100 units = 50 pixels)
        { new(270, 480), Vector2.Zero },
        { new(295, 480), new(0.5f, 0) },
        { new(270, 430), new(0, -1) },
        { new(370, 480), new(1, 0) },          // twice the radius: clamped to the rim
        { new(300, 520), new(0.6f, 0.8f) },    // 3-4-5 beyond the rim keeps its direction
    };

    [Theory, MemberData(nameof(StickCases))]
    public void A_joystick_deflects_toward_the_finger_up_to_its_rim(Vector2 finger, Vector2 expected)
    {
        var (t, canvas) = Screen();
        using var _ = t;
        var stick = Centred<Joystick>(canvas, "Stick");
        var knob = stick.GameObject.AddChild("Knob").AddComponent<RectTransform>();
        stick.Handle = knob;
        // The press has to start on the stick so that it captures the finger; the next frame may
        // then drag it outside the rectangle, as (370, 480) does.
        t.Input.Hold(0, new(270, 480));
        t.Frame();
        t.Input.Hold(0, finger);
        t.Frame();
        Assert.True(Vector2.Distance(expected, stick.Direction) < 1e-4f, $"{stick.Direction}");
        // The knob moves in canvas units, so a full deflection is 100. The tolerance is wider
        // because the values are 100 times larger.
        Assert.True(Vector2.Distance(expected * 100, knob.AnchoredPosition) < 1e-2f);
        Assert.Equal(stick.Direction.X, stick.Horizontal);
        // This holds for (370, 480) too: a finger captured by the stick still counts as over the
        // interface after leaving its rectangle.
        Assert.True(UIEventSystem.Of(t.World).IsFingerOverUI(0));
        t.Input.Release(0);
        t.Frame();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    /// <summary>
    /// Deactivating must clear the press at once, with no frame in between. The button is active
    /// again before the finger lifts over it, so a press that was merely suspended would show up
    /// here as a click.
    /// </summary>
    [Fact]
    public void Hiding_a_pressed_element_lets_go_of_it_without_a_click()
    {
        var (t, canvas) = Screen();
        using var _ = t;
        var button = Centred<UIButton>(canvas, "Button");
        var clicks = 0;
        button.OnClick += () => clicks++;
        t.Input.Hold(0, new(270, 480));
        t.Frame();
        Assert.True(button.IsPressed);
        button.GameObject.SetActive(false);
        Assert.False(button.IsPressed);
        button.GameObject.SetActive(true);
        t.Input.Release(0);
        t.Frame();
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Both cases touch the same spot on the button, so position cannot explain the different
    /// results; only steering against tapping can.
    /// </summary>
    [Theory]
    [InlineData("a steering key held over the button, then let go", true, 0)]
    [InlineData("a tap of the same finger on the button", false, 1)]
    public void A_steering_finger_never_presses_the_interface_but_its_taps_do(string name, bool steer, int expected)
    {
        var (t, canvas) = Screen();
        using var _ = t;
        var clicks = 0;
        Centred<UIButton>(canvas, "Quit").OnClick += () => clicks++;
        // The finger's stick centre lies on the button (pixel 270, 480).
        var finger = new VirtualFinger { Anchor = new Vector2(0.5f, 0.5f), Reach = 0.01f };
        t.World.Input.Source = finger;
        if (steer)
        {
            finger.Steer(new Vector2(1, 0));
            t.Frames(5);
            finger.Lift();
        }
        else finger.Tap(new Vector2(270, 480));
        // A tap needs one frame to press and another to release, so three frames let either
        // gesture finish.
        t.Frames(3);
        Assert.True(expected == clicks, $"{name}: {clicks} click(s)");
    }
}
