using System.Collections;
using Engine;
using Kelvra;

/// <summary>A pooled burst of sparks: placed and played by a borrower, it goes back to its pool once its particles are gone.</summary>
public sealed class PickupSpark : PoolObject
{
    static readonly WaitForSeconds life = new(0.6f);

    ParticleSystem? sparks;

    protected override void Awake() => sparks = GetComponent<ParticleSystem>();

    /// <summary>Shows the sparks at <paramref name="position"/>; the copy returns to the pool on its own.</summary>
    public void PlayAt(System.Numerics.Vector3 position)
    {
        Transform.Position = position;
        GameObject.SetActive(true);
        sparks?.Play();
        StartRoutine(ReturnWhenDone());
    }

    IEnumerator ReturnWhenDone()
    {
        yield return life;
        PoolManager.Instance?.SendBackToPool(this);
    }

    public override void Clear()
    {
        sparks?.Stop(clear: true);
        base.Clear();
    }
}
