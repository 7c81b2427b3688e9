/*
 * Checks that EndGameParticles plays on the outcome it is set for, stays quiet on the other, and
 * is emptied by a game reset. Each case places an effect, raises the end event and then the reset
 * through GameManager.
 */
using Engine;
using Kelvra;

namespace Kit.Tests;

public class SoundEndGameParticlesTests : IDisposable
{
    readonly SessionTestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// A null argument leaves the component's own default in place; the first two cases thereby
    /// show that it plays on victory and not on defeat unless told otherwise.
    /// </summary>
    EndGameParticles Place(bool? onVictory = null, bool? onLose = null)
    {
        var go = new GameObject("Confetti");
        var ps = go.AddComponent<ParticleSystem>();
        ps.BurstCount = 30;
        ps.StartLifetime = 5f;
        var effect = new EndGameParticles();
        if (onVictory is { } v) effect.StartOnVictory = v;
        if (onLose is { } l) effect.StartOnLose = l;
        return go.AddComponent(effect);
    }

    public static TheoryData<bool?, bool?, bool, bool> Cases => new()
    {
        // authored victory, authored lose, level won, plays
        { null, null, true, true },
        { null, null, false, false },
        { false, true, false, true },
        { false, true, true, false },
        { true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_effect_plays_on_the_ends_it_is_set_for_and_the_reset_clears_it(bool? onVictory, bool? onLose, bool won, bool plays)
    {
        var effect = Place(onVictory, onLose);
        w.Host.Frame();
        Assert.False(effect.Particles!.IsPlaying);

        GameManager.RaiseGameEnd(won);
        w.Host.Frames(2);
        // A burst may finish emitting while its particles are still alive, so either sign counts
        // as having played.
        Assert.Equal(plays, effect.Particles.IsPlaying || effect.Particles.ParticleCount > 0);

        GameManager.RaiseGameReset(won);
        // No frame runs after the reset, so the particles must be gone at once.
        Assert.False(effect.Particles.IsPlaying);
        Assert.Equal(0, effect.Particles.ParticleCount);
    }
}
