/*
 * Watches which screens show their content through a level, how screens are found by name, and how
 * buttons pop in. The tests act through the managers and screens of a ScreenRig and read back
 * Visible() and Events. Collecting does not reset the game at once: the fade must turn black
 * first, so the cycle test runs frames until the reset event arrives.
 */
using Engine;
using Kelvra;

namespace Kit.Tests;

public class ScreenManagerTests
{
    [Fact]
    public void Screens_switch_through_a_whole_level_cycle()
    {
        using var rig = new ScreenRig();
        Assert.Equal("StartScreen HUDHigh HUDLow", rig.Visible());
        // The rig assigns only the screens list, which leaves out the fade, so the manager has to
        // find these two itself.
        Assert.Same(rig.Fade, rig.Manager.fadeScreen);
        Assert.Same(rig.High, rig.Manager.hudHighScreen);

        rig.Manager.OnClickStartGame();
        Assert.Equal(["start"], rig.Events);
        Assert.Equal("HUDHigh", rig.Visible());

        rig.Game.EndGame(false);
        Assert.Equal("HUDLow EndScreen", rig.Visible());
        Assert.True(rig.Collect.GameObject.ActiveSelf);

        // The collection: the screen goes black, the game resets behind it, the start screen returns.
        var blackAtReset = -1f;
        // Takes the fade's alpha at the very moment of the reset. The start value -1 cannot be
        // mistaken for black if the handler never runs.
        GameManager.OnGameReset += _ => blackAtReset = rig.Fade.ParentObject.GetComponent<UIImage>()!.Color.A;
        rig.End.OnClickCollectEndScreen();
        Assert.False(rig.Collect.GameObject.ActiveSelf);
        rig.End.OnClickCollectEndScreen();   // the button is gone: no second collection
        Assert.True(rig.Host.RunUntil(() => rig.Events.Contains("reset False"), 600));
        Assert.Equal(1f, blackAtReset);
        Assert.Equal("StartScreen HUDHigh HUDLow", rig.Visible());
        // At the reset the fade still covers the screen; it needs up to 0.7 s more to clear and
        // switch itself off.
        Assert.True(rig.Fade.ParentObject.ActiveSelf);
        rig.Host.RunSeconds(0.7);
        Assert.False(rig.Fade.ParentObject.ActiveSelf);
        // The single reset entry also proves that the second click on collect did nothing.
        Assert.Equal(["start", "end False", "reset False"], rig.Events);
    }

    [Fact]
    public void A_name_switches_only_the_first_matching_screen_exactly()
    {
        using var rig = new ScreenRig();
        var twin = ScreenRig.Screen<ScreenUI>(rig.Manager.GameObject, "EndScreen", out var twinParent);
        twinParent.SetActive(false);
        // Added at the end, so the rig's own EndScreen comes first in the list and must be the one
        // that opens.
        rig.Manager.screens.Add(twin);
        rig.Host.Frame();
        rig.Manager.ShowScreen("EndScreen");
        Assert.True(rig.End.ParentObject.ActiveSelf);
        Assert.False(twin.ParentObject.ActiveSelf);
        rig.Manager.ShowScreen("endscreen");   // case matters; unknown names do nothing
        rig.Manager.HideScreen("Nope");
        Assert.Equal("StartScreen HUDHigh HUDLow EndScreen", rig.Visible());
    }

    [Fact]
    public void Bouncy_buttons_pop_one_after_another_on_real_time_and_end_at_full_size()
    {
        using var rig = new ScreenRig();
        var screen = ScreenRig.Screen<ScreenUI>(rig.Manager.GameObject, "Pop", out var parent);
        var a = parent.AddChild("A").Transform;
        var b = parent.AddChild("B").Transform;
        // The array order is the order of the pops.
        screen.bouncyButtons = [a, b];
        rig.Host.Frame();
        Time.TimeScale = 0f;   // pops run on real time
        screen.ShowScreen(true);
        // Showing the screen shrinks the buttons at once, before any frame, so a waiting button is
        // not seen at full size.
        Assert.Equal(Vector3.Zero, b.LocalScale);
        rig.Host.Frames(9);    // 0.15 s: halfway through the first pop
        Assert.InRange(a.LocalScale.X, 0.4f, 0.6f);
        Assert.Equal(Vector3.Zero, b.LocalScale);
        // In total 39 frames or 0.65 s, enough for two pops of about 0.3 s each. The scale must
        // end on exactly one, as the comparison has no tolerance.
        rig.Host.Frames(30);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(Vector3.One, b.LocalScale);
    }
}
