/*
 * Checks the screen fade's colour, timing and active state. ScreenRig supplies the host, the
 * manager that runs the routines and the fade itself; each test starts a routine and steps frames.
 * FadeOut covers the screen and leaves its object active, FadeIn uncovers it and switches the
 * object off.
 */
using Engine;

namespace Kit.Tests;

public class FadeTests
{
    [Fact]
    public void Fades_run_on_unscaled_time_even_when_the_game_is_paused()
    {
        using var rig = new ScreenRig();
        var image = rig.Fade.ParentObject.GetComponent<UIImage>()!;
        Time.TimeScale = 0f;
        var fade = rig.Manager.StartRoutine(rig.Fade.FadeOut(0.5f, new Color(0.2f, 0.3f, 0.4f, 0.1f)));
        Assert.True(rig.Fade.ParentObject.ActiveSelf);
        rig.Host.Frames(15);
        // 15 frames of 1/60 s are half of the 0.5 s fade. The alpha of 0.1 passed in is not the
        // goal: the fade still ends at 1.
        Assert.InRange(image.Color.A, 0.45f, 0.55f);
        rig.Host.Frames(16);
        Assert.True(fade.IsDone);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), image.Color);
        Assert.True(rig.Fade.ParentObject.ActiveSelf);   // stays covered

        var back = rig.Manager.StartRoutine(rig.Fade.FadeIn(0.5f, Color.Black));
        rig.Host.Frames(31);
        Assert.True(back.IsDone);
        Assert.Equal(0f, image.Color.A);
        Assert.False(rig.Fade.ParentObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_of_no_length_ends_in_the_frame_it_starts()
    {
        using var rig = new ScreenRig();
        var fade = rig.Manager.StartRoutine(rig.Fade.FadeOut(0f, Color.Black));
        // No frame is run, so the routine must reach its final colour before its first wait.
        Assert.True(fade.IsDone);
        Assert.Equal(Color.Black, rig.Fade.ParentObject.GetComponent<UIImage>()!.Color);
    }
}
