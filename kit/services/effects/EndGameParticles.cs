using Engine;

namespace Kelvra;

/// <summary>
/// A particle effect that plays when a level ends (after a win by default, after a loss if set)
/// and is cleared at once when the game resets. It takes the effect of its own object.
/// </summary>
public class EndGameParticles : Behaviour
{
    protected bool startOnVictory = true;
    protected bool startOnLose;
    protected ParticleSystem? particles;

    /// <summary>Authoring: play when a level is won (default true).</summary>
    public bool StartOnVictory { get => startOnVictory; set => startOnVictory = value; }

    /// <summary>Authoring: play when a level is lost (default false).</summary>
    public bool StartOnLose { get => startOnLose; set => startOnLose = value; }

    public ParticleSystem? Particles => particles;

    protected override void Awake()
    {
        particles = GetComponent<ParticleSystem>();
        particles?.Stop();
    }

    // The effect lives in a scene that stays loaded; should it go anyway, its handlers go with it
    // rather than play a destroyed effect.
    protected override void OnEnable()
    {
        GameManager.OnGameReset += GameManager_OnGameReset;
        GameManager.OnGameEnd += GameManager_OnGameEnd;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameReset -= GameManager_OnGameReset;
        GameManager.OnGameEnd -= GameManager_OnGameEnd;
    }

    protected virtual void GameManager_OnGameEnd(bool success)
    {
        if (!Alive(particles)) return;
        if (success ? startOnVictory : startOnLose) particles!.Play();
    }

    protected virtual void GameManager_OnGameReset(bool success)
    {
        if (!Alive(particles)) return;
        particles!.Stop(clear: true);
    }
}
