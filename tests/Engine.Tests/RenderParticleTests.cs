/*
 * Checks the life of particles: bursts, steady and distance-based emission, ageing, clocks, seeds
 * and the capacity limit. Each test makes its systems through Make, starts them and advances the
 * host in frames of 1/60 s, then compares counts or single particles. Lifetimes are picked against
 * that step, either short enough to run out within the test or long enough that the count equals
 * what was emitted.
 */
using TestSupport;

namespace Engine.Tests;

public class RenderParticleTests
{
    /// <summary>
    /// The settings are applied after the component was added, as game code does. This only works
    /// with PlayOnAwake because an automatic start waits for the first frame.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        return ps;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_is_gone()
    {
        using var t = new TestHost();
        // Without lifetime variation all 30 particles die together, so the count goes straight
        // from 30 to 0 between the two checks.
        var ps = Make(p => { p.BurstCount = 30; p.StartLifetime = 0.5f; p.LifetimeVariation = 0f; p.Duration = 0f; p.StartColor = Color.Red; });
        ps.Play();
        Assert.Equal(30, ps.ParticleCount);
        Assert.Equal(Color.Red, ps.Particles[0].Color);
        t.Frames(20);    // 0.33 s
        Assert.Equal(30, ps.ParticleCount);
        // With a duration of 0 the system stops playing once the burst is out, but it stays alive
        // while particles remain. IsPlaying is about emitting, IsAlive about what is still
        // visible.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        t.Frames(12);    // 0.53 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Particles_move_fade_and_fall()
    {
        using var t = new TestHost();
        // No start speed and a point shape leave gravity as the only cause of movement.
        var ps = Make(p => { p.BurstCount = 10; p.StartLifetime = 2f; p.GravityModifier = 1f; p.StartSpeed = 0f; p.EmitShape = ParticleShape.Point; });
        ps.Play();
        var start = ps.Particles[0].Position;
        var startAlpha = ps.ColorOf(ps.Particles[0]).A;
        t.Frames(30);
        Assert.True(ps.Particles[0].Position.Y < start.Y - 0.5f, "gravity pulls the particles down");
        Assert.True(ps.ColorOf(ps.Particles[0]).A < startAlpha);
        // The particle's Size does not shrink with age; SizeOf works out the present size from it.
        Assert.True(ps.SizeOf(ps.Particles[0]) < ps.Particles[0].Size, "particles shrink toward the end size");
    }

    [Fact]
    public void Steady_emission_and_trails_follow_time_and_distance()
    {
        using var t = new TestHost();
        // A lifetime of 10 s outlasts the test, so nothing dies and the counts equal the particles
        // emitted: 30 a second for one second gives 30, with one either way for rounding.
        var rate = Make(p => { p.EmissionRate = 30f; p.Looping = true; p.StartLifetime = 10f; });
        var trail = Make(p => { p.RateOverDistance = 4f; p.Looping = true; p.StartLifetime = 10f; });
        rate.Play();
        trail.Play();
        t.Frames(60);
        Assert.InRange(rate.ParticleCount, 29, 31);
        Assert.Equal(0, trail.ParticleCount);    // standing still leaves no trail
        for (var i = 0; i < 20; i++)
        {
            trail.Transform.Position += new Vector3(0.25f, 0, 0);
            t.Frame();
        }
        Assert.InRange(trail.ParticleCount, 19, 20);   // 5 units at 4 per unit
        // Stop ends emission only, and the living particles stay. Clear is what removes them.
        rate.Stop();
        var left = rate.ParticleCount;
        t.Frames(10);
        Assert.Equal(left, rate.ParticleCount);
        rate.Clear();
        Assert.Equal(0, rate.ParticleCount);
    }

    [Fact]
    public void Particles_follow_the_scaled_clock_unless_unscaled()
    {
        using var t = new TestHost();
        var scaled = Make(p => { p.BurstCount = 5; p.StartLifetime = 0.2f; p.LifetimeVariation = 0f; });
        var unscaled = Make(p => { p.BurstCount = 5; p.StartLifetime = 0.2f; p.LifetimeVariation = 0f; p.UseUnscaledTime = true; });
        scaled.Play();
        unscaled.Play();
        // The clock is stopped after both bursts are out. The 30 frames are then 0.5 s of real
        // time, past the 0.2 s lifetime, but no game time at all.
        t.World.Clock.TimeScale = 0f;
        t.Frames(30);
        Assert.Equal(5, scaled.ParticleCount);
        Assert.Equal(0, unscaled.ParticleCount);
    }

    [Fact]
    public void Play_on_awake_starts_at_the_first_frame_with_the_settings_made_after_adding()
    {
        using var t = new TestHost();
        var auto = Make(p => { p.PlayOnAwake = true; p.BurstCount = 7; p.StartLifetime = 5f; });
        var stopped = Make(p => { p.PlayOnAwake = true; p.BurstCount = 7; p.StartLifetime = 5f; });
        stopped.Stop();
        Assert.False(auto.IsPlaying);
        t.Frame();
        Assert.True(auto.IsPlaying);
        Assert.Equal(7, auto.ParticleCount);
        Assert.False(stopped.IsPlaying);    // told to stop before its first frame: it stays stopped
        Assert.Equal(0, stopped.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        using var t = new TestHost();
        // Velocities are compared in order, so equal seeds must draw the same random values in the
        // same sequence. A different seed must differ in at least one.
        var a = Make(p => { p.Seed = 7; p.BurstCount = 5; });
        var b = Make(p => { p.Seed = 7; p.BurstCount = 5; });
        var c = Make(p => { p.Seed = 8; p.BurstCount = 5; });
        a.Play(); b.Play(); c.Play();
        Assert.Equal(a.Particles.ToArray().Select(p => p.Velocity), b.Particles.ToArray().Select(p => p.Velocity));
        Assert.NotEqual(a.Particles.ToArray().Select(p => p.Velocity), c.Particles.ToArray().Select(p => p.Velocity));
    }

    [Fact]
    public void Capacity_caps_the_live_particles_and_a_palette_colours_them()
    {
        using var t = new TestHost();
        Color[] palette = [Color.Red, Color.Green, Color.Blue];
        var ps = Make(p => { p.MaxParticles = 50; p.Palette = palette; });
        // Emit works without Play. Of the 80 asked for, the 30 beyond MaxParticles are dropped
        // without an error.
        ps.Emit(80);
        Assert.Equal(50, ps.ParticleCount);
        foreach (var p in ps.Particles) Assert.Contains(p.Color, palette);
        // More than one colour rules out a palette that only ever hands out its first entry.
        Assert.True(ps.Particles.ToArray().Select(p => p.Color).Distinct().Count() > 1);
    }
}
