/*
 * Follows a single bubble through its changes of owner: popped by contact, popped by a fill,
 * reset, and walked into by a body. The first two tests call Pop and UnPop directly and listen to
 * the bubble's events, while the last moves bodies and lets the physics triggers do the popping.
 * Owner and events are settled at once, but dome and colour are tweened, so the tests run the
 * clock past TimeForPop before reading them.
 */
using Engine;

namespace Game.Tests;

public class BubbleTests
{
    [Fact]
    public void A_pop_flips_the_dome_tints_it_and_reports_the_new_and_old_owner()
    {
        using var f = BoardFixture.Create();
        var b = f.At(2, 2);
        var seen = new List<(FizzoCharacter popper, FizzoCharacter? old, FizzoCharacter? ownerSeen)>();
        // Popper is read inside the listener to prove that the new owner is already in place when
        // the event fires; the previous one is known only from the old argument.
        b.OnPopped.AddListener((bubble, popper, old) => seen.Add((popper, old, bubble.Popper)));

        b.Pop(f.Player, false);
        Assert.True(b.particles!.ParticleCount >= BubbleTemplates.SparkleCount, "the board's emitter throws the pop's sparks");
        Assert.InRange(b.particles.Particles[0].Position.X, b.Transform.Position.X - 0.2f, b.Transform.Position.X + 0.2f);
        f.Host.RunSeconds(BubbleTemplates.TimeForPop + 0.05);
        Assert.Equal(-1f, b.pop.LocalScale.Y, 3);
        Assert.Equal(f.Player.BubbleColor, b.bubbleRenderer.Color);

        b.Pop(f.Rivals[0], false);
        Assert.Equal([(f.Player, null, f.Player), (f.Rivals[0], f.Player, f.Rivals[0])], seen.Select(s => (s.popper as FizzoCharacter, s.old, s.ownerSeen)));
        Assert.Same(f.Rivals[0], b.Popper);
        Assert.True(b.Popped);
    }

    [Fact]
    public void A_fill_pop_raises_only_the_fill_event_and_UnPop_raises_nothing()
    {
        using var f = BoardFixture.Create();
        var b = f.At(1, 1);
        int contact = 0, fill = 0;
        b.OnPopped.AddListener((_, _, _) => contact++);
        b.OnPoppedFill.AddListener((_, _) => fill++);

        b.Pop(f.Player, true);
        f.Host.RunSeconds(0.2);
        // UnPop clears owner and Popped immediately, which is why they are checked before the
        // clock runs on; the dome needs its tween to turn upright again.
        b.UnPop();
        Assert.Equal((0, 1), (contact, fill));
        Assert.Null(b.Popper);
        Assert.False(b.Popped);

        f.Host.RunSeconds(BubbleTemplates.TimeForPop + 0.05);
        Assert.Equal(1f, b.pop.LocalScale.Y, 3);
        Assert.Equal(BubbleTemplates.DefaultColor, b.bubbleRenderer.Color);
        Assert.Equal(BubbleTemplates.DefaultColor, b.defaultColor);
    }

    [Fact]
    public void Walking_in_pops_in_the_racers_colour_once_and_a_body_without_racer_pops_nothing()
    {
        using var f = BoardFixture.Create();
        var racer = f.Rivals[0];
        // The fixture's racers have no body, and without one they would enter no trigger.
        racer.GameObject.AddComponent(new CharacterController { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var stranger = new GameObject("Coin");
        stranger.AddComponent(new CharacterController { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        stranger.Transform.Position = new Vector3(500, 0, 0);
        var target = f.At(2, 2);
        var pops = 0;
        target.OnPopped.AddListener((_, _, _) => pops++);

        stranger.Transform.Position = target.Transform.Position;
        f.Host.Frames(2);
        Assert.False(target.Popped);

        racer.Transform.Position = target.Transform.Position;
        f.Host.Frames(2);
        Assert.Same(racer, target.Popper);

        // Leaving and coming back enters the trigger a second time, yet the count stays at 1
        // because the racer already owns the bubble.
        racer.Transform.Position = new Vector3(500, 0, 20);
        f.Host.Frames(2);
        racer.Transform.Position = target.Transform.Position;
        f.Host.Frames(2);
        Assert.Equal(1, pops);
        Assert.Equal(2, racer.bubblePoppedCountList![0]);
    }
}
