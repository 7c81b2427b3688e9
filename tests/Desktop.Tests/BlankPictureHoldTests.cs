using Desktop.Hosting;

namespace Desktop.Tests;

public class BlankPictureHoldTests
{
    [Fact]
    public void The_boot_picture_is_held_while_the_level_is_built_then_the_whole_start_screen_is_drawn()
    {
        var building = 3;
        var hold = new BlankPictureHold();
        hold.Drawn(blank: true); // the boot's frame
        var held = 0;
        while (hold.Hold(() => building-- > 0)) held++;
        Assert.Equal(3, held);
        hold.Drawn(blank: false);
        // A picture with a camera is never held, whatever the game asks.
        Assert.False(hold.Hold(() => true));
        Assert.False(hold.Hold(null));
    }

    [Fact]
    public void A_game_that_never_stops_asking_is_drawn_after_a_second_of_held_frames()
    {
        var hold = new BlankPictureHold();
        var held = 0;
        while (hold.Hold(() => true)) held++;
        Assert.Equal(BlankPictureHold.MaxFrames, held);
        // Drawn once, it may be held again only from a blank picture.
        hold.Drawn(blank: true);
        Assert.True(hold.Hold(() => true));
    }
}
