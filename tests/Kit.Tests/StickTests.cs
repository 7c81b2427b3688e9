/*
 * Tests the on-screen stick of ScreenHUDHigh: its rest pose, how the knob follows a finger, the
 * hand demonstration and which controls the settings show. Stick builds the objects inside the
 * ScreenRig set-up callback, so they and the settings are ready when the screen starts. Tests then
 * drive the HUD with positions from 0 to 1 across the screen and compare the anchored positions,
 * measured in canvas units from the bottom-left corner.
 */
using Engine;
using Kelvra;

namespace Kit.Tests;

public class StickTests
{
    /// <summary>A stick base 300 units wide anchored at the canvas's bottom-left, with a knob and a hand demo.</summary>
    static ScreenHUDHigh.VirtualStick Stick(ScreenRig r, bool tuto)
    {
        var s = r.High.virtualStick;
        var root = r.High.ParentObject.AddChild("Stick");
        s.virtualStick = root;
        s.canvasGroup = root.AddComponent<CanvasGroup>();
        var baseGo = root.AddChild("Base");
        s.virtualStickTransform = baseGo.AddComponent<RectTransform>().SetAnchor(Vector2.Zero);
        // The rim is half the width away from the centre, so the knob can travel 150 units.
        s.virtualStickTransform.SizeDelta = new(300, 300);
        s.stickTransform = baseGo.AddChild("Knob").AddComponent<RectTransform>();
        s.handTuto = baseGo.AddChild("Hand");
        s.handTuto.SetActive(false);
        var demo = root.AddComponent<UIHandDemo>();
        // The demo starts disabled and its hand hidden, so a test that finds them on knows the
        // start screen did it.
        demo.Enabled = false;
        demo.knob = s.stickTransform;
        demo.hand = s.handTuto.AddComponent<RectTransform>();
        s.animator = demo;
        r.High.gameSettings.showVirtualStick = true;
        r.High.gameSettings.tutoOnStartScreen = tuto ? StartScreen.eTutoOnScreen.VirtualStickTuto : StartScreen.eTutoOnScreen.None;
        return s;
    }

    /// <summary>
    /// Only x depends on the screen shape: 960 * 1080 / 1920 = 540, 960 * 1440 / 1920 = 720 and 960
    /// * 540 / 1920 = 270.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540f)]
    [InlineData(1440, 1920, 720f)]
    [InlineData(540, 1920, 270f)]
    public void At_rest_the_base_sits_at_960_W_over_H_and_528_up_with_half_opacity(int w, int h, float x)
    {
        ScreenHUDHigh.VirtualStick s = null!;
        using var rig = new ScreenRig(r => { s = Stick(r, false); r.World.App.ScreenWidth = w; r.World.App.ScreenHeight = h; });
        Assert.True(Vector2.Distance(new Vector2(x, 528), s.virtualStickTransform!.AnchoredPosition) < 1e-3f);
        Assert.Equal(0.5f, s.canvasGroup!.Alpha);
        Assert.Equal(Vector2.Zero, s.stickTransform!.AnchoredPosition);
    }

    /// <summary>
    /// In the last row the finger is (300, 400) from the base, a distance of 500. Cut back to the
    /// 150 rim that is a factor of 0.3, giving (90, 120).
    /// </summary>
    public static TheoryData<Vector2, Vector2> Drags => new()
    {
        // finger in normalized screen units (screen 1080 x 1920, base at (540, 960)) -> knob offset
        { new(0.5f + 100f / 1080, 0.5f), new(100, 0) },          // inside
        { new(0.5f, 0.5f + 150f / 1920), new(0, 150) },          // exactly on the rim: at the finger
        { new(0.5f + 300f / 1080, 0.5f + 400f / 1920), new(90, 120) },  // beyond: on the rim, same direction
    };

    [Theory, MemberData(nameof(Drags))]
    public void The_knob_follows_the_finger_up_to_the_rim(Vector2 finger, Vector2 knob)
    {
        ScreenHUDHigh.VirtualStick s = null!;
        using var rig = new ScreenRig(r => s = Stick(r, false));
        // The touch start puts the base under the finger, here at (540, 960), and the drag offsets
        // are measured from there.
        rig.High.ActiveVirtualStick(new Vector2(0.5f, 0.5f));
        Assert.Equal(1f, s.canvasGroup!.Alpha);
        rig.High.MoveVirtualStick(finger);
        Assert.True(Vector2.Distance(knob, s.stickTransform!.AnchoredPosition) < 1e-2f, $"{s.stickTransform.AnchoredPosition}");
        // A new touch start moves the base, not the knob; the release brings the rest pose back.
        rig.High.ActiveVirtualStick(new Vector2(0.2f, 0.2f));
        // 0.2 of 1080 is 216 and 0.2 of 1920 is 384.
        Assert.True(Vector2.Distance(new Vector2(216, 384), s.virtualStickTransform!.AnchoredPosition) < 1e-2f);
        Assert.True(Vector2.Distance(knob, s.stickTransform.AnchoredPosition) < 1e-2f);
        rig.High.InactiveVirtualStick();
        Assert.Equal(Vector2.Zero, s.stickTransform.AnchoredPosition);
        Assert.Equal(0.5f, s.canvasGroup.Alpha);
    }

    [Fact]
    public void The_hand_demonstration_plays_on_the_start_screen_and_stops_at_the_game_start()
    {
        ScreenHUDHigh.VirtualStick s = null!;
        using var rig = new ScreenRig(r => s = Stick(r, true));
        Assert.True(s.handTuto!.ActiveSelf);
        Assert.True(s.animator!.Enabled);
        Assert.Equal(1f, s.canvasGroup!.Alpha);
        // The demo moves the knob over time, so some frames must pass before it can be seen away
        // from the centre.
        rig.Host.Frames(20);
        Assert.NotEqual(Vector2.Zero, s.stickTransform!.AnchoredPosition);   // the demo moves the knob
        // Starting the game must also undo what the demo left behind: the knob returns to the
        // centre and the opacity to its rest value.
        rig.Manager.OnClickStartGame();
        Assert.False(s.handTuto.ActiveSelf);
        Assert.False(s.animator.Enabled);
        Assert.Equal(0.5f, s.canvasGroup.Alpha);
        Assert.Equal(Vector2.Zero, s.stickTransform.AnchoredPosition);
    }

    /// <summary>
    /// The two settings act independently: each shows its own control, and the third row has both
    /// visible at once.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, true, true)]
    public void Showing_the_HUD_shows_the_stick_and_twin_sticks_as_the_settings_say(bool stick, bool fps, bool stickShown, bool twinShown)
    {
        ScreenHUDHigh.VirtualStick s = null!;
        GameObject twins = null!;
        using var rig = new ScreenRig(r =>
        {
            s = Stick(r, false);
            twins = r.High.ParentObject.AddChild("Twins");
            r.High.fpsTwinSticks.fpsTwinSticksParent = twins;
            // Set after Stick, which itself turns showVirtualStick on and would overwrite the
            // row's value.
            r.High.gameSettings.showVirtualStick = stick;
            r.High.gameSettings.forceFpsCamera = fps;
        });
        Assert.Equal(stickShown, s.virtualStick!.ActiveSelf);
        Assert.Equal(twinShown, twins.ActiveSelf);
    }
}
