using Engine;

namespace Kelvra;

/// <summary>
/// Base of every pooled object. The run-time type of this component is the key a borrower asks
/// the <see cref="PoolManager"/> for; derived components reset their own state in the two hooks.
/// </summary>
public class PoolObject : Behaviour
{
    /// <summary>Called once, right after the copy is made: the copy waits in stock, inactive.</summary>
    public virtual void Init() => GameObject.SetActive(false);

    /// <summary>Called when the copy comes back to its pool.</summary>
    public virtual void Clear() => GameObject.SetActive(false);
}
