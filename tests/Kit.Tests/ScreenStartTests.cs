/*
 * Checks what the start screen shows at first and how a tap leads to the start of the game, with
 * and without a countdown. Options are set in the rig's configure callback, since the screen
 * applies them in its first frame. OnClickStartGame then either starts the game within the call or
 * begins a countdown that needs frames to run.
 */
using Engine;
using Kelvra;

namespace Kit.Tests;

public class ScreenStartTests
{
    /// <summary>
    /// VirtualStickTuto expects the same as None, because it belongs to none of the three objects
    /// here.
    /// </summary>
    [Theory]
    [InlineData(StartScreen.eTutoOnScreen.None, "")]
    [InlineData(StartScreen.eTutoOnScreen.TapSwerve, "swerve")]
    [InlineData(StartScreen.eTutoOnScreen.TapHold, "hold")]
    [InlineData(StartScreen.eTutoOnScreen.TapSlide, "slide")]
    [InlineData(StartScreen.eTutoOnScreen.VirtualStickTuto, "")]
    public void The_start_screen_shows_the_title_and_only_the_chosen_tutorial(StartScreen.eTutoOnScreen tuto, string shown)
    {
        GameObject? swerve = null, hold = null, slide = null;
        using var rig = new ScreenRig(r =>
        {
            var p = r.Start.ParentObject;
            r.Start.tutoTapSwerve = swerve = p.AddChild("swerve");
            r.Start.tutoTapHold = hold = p.AddChild("hold");
            r.Start.tutoTapSlide = slide = p.AddChild("slide");
            r.Start.gameSettings.tutoOnStartScreen = tuto;
        });
        Assert.Equal("Fizzo Race", rig.Title.Text);
        // Joined without a separator, so two active tutorials would give "swervehold" and match no
        // case.
        var active = string.Join("", new[] { swerve!, hold!, slide! }.Where(g => g.ActiveSelf).Select(g => g.Name));
        Assert.Equal(shown, active);
        Assert.True(rig.Tap.GameObject.ActiveSelf);
        Assert.False(rig.Timer.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each label stays for one second, GO included: 3 gives 3, 2, 1, GO ! and a start after 4 s,
    /// while 0 skips the digits and starts after 1 s.
    /// </summary>
    [Theory]
    [InlineData(3, "3 2 1 GO !", 4.0)]
    [InlineData(1, "1 GO !", 2.0)]
    [InlineData(0, "GO !", 1.0)]
    public void The_countdown_shows_its_digits_then_GO_and_starts_the_game_a_second_later(int seconds, string labels, double startsAfter)
    {
        using var rig = new ScreenRig(r =>
        {
            r.Start.hasTimer = true;
            r.Start.startTimerDuration = seconds;
            r.Start.gameSettings.disableTapToPlayText = true;
        });
        Assert.False(rig.Tap.GameObject.ActiveSelf);
        var seen = new List<string>();
        var t0 = Time.GameTime;
        rig.Manager.OnClickStartGame();
        rig.Manager.OnClickStartGame();   // a second tap during the countdown starts nothing
        // Negative means not started yet. The limit of 400 frames is over 6 s, well past the
        // longest case, so a countdown that never ends fails the test and does not hang it.
        var startedAt = -1.0;
        for (var frame = 0; frame < 400 && startedAt < 0; frame++)
        {
            // Read before the frame advances, so the first label is caught too, and noted only
            // when it changes.
            if (rig.Timer.GameObject.ActiveSelf && (seen.Count == 0 || seen[^1] != rig.Timer.Text)) seen.Add(rig.Timer.Text);
            if (rig.Events.Count > 0) startedAt = Time.GameTime - t0;
            else rig.Host.Frame();
        }
        Assert.Equal(labels, string.Join(" ", seen));
        Assert.Equal(["start"], rig.Events);
        // The tolerance of 0.05 s is three frames at 60 a second.
        Assert.InRange(startedAt, startsAfter - 0.05, startsAfter + 0.05);
        // The label and tap invitation are back for the next level, even with the tap text disabled.
        Assert.False(rig.Timer.GameObject.ActiveSelf);
        Assert.True(rig.Tap.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_countdown_the_tap_starts_the_game_in_the_same_frame()
    {
        using var rig = new ScreenRig();
        // No frame runs between the tap and the check, so the event must be raised inside this
        // call.
        rig.Manager.OnClickStartGame();
        Assert.Equal(["start"], rig.Events);
    }
}
