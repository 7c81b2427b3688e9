using Engine;

namespace Kelvra;

/// <summary>
/// Keeps, per kind of reusable object, a stock of inactive copies of a template and lends them
/// out. The kind is the run-time type of the copy's <see cref="PoolObject"/> component. The pools
/// are built from <see cref="PoolManagerSettings"/> at the first frame; the newest manager is
/// <see cref="Instance"/>.
/// </summary>
public class PoolManager : Behaviour
{
    static readonly SingleInstance<PoolManager> instance = new();

    public static PoolManager? Instance => instance.Current;

    PoolManagerSettings? poolSettings;
    List<Pool> pools = [];

    /// <summary>Authoring: the settings asset this manager builds its pools from.</summary>
    public PoolManagerSettings? PoolSettings { get => poolSettings; set => poolSettings = value; }

    /// <summary>The live pools (empty before the first frame).</summary>
    public IReadOnlyList<Pool> Pools => pools;

    protected override void Awake() => instance.Claim(this);

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    protected override void Start()
    {
        pools = [];
        if (poolSettings is null)
        {
            Log.Warning($"{Name}: no pool settings; no pool is built.");
            return;
        }
        foreach (var declared in poolSettings.pools)
        {
            var pool = declared.ShallowCopy();
            if (pool.prefabType is null) continue;   // the template has no PoolObject: reported by ShallowCopy
            pool.poolAvailable = [];
            pool.poolUnAvailable = [];
            var node = new GameObject($"Pool {pool.prefabType.Name}");
            node.Transform.SetParent(Transform, false);
            pool.poolParent = node.Transform;
            pools.Add(pool);
            for (var i = 0; i < pool.startPoolQuantity; i++) pool.InstantiateInPool();
        }
    }

    /// <summary>Lends an inactive copy of the kind <paramref name="poolType"/>, making one more when the stock is empty; null when no pool has that kind.</summary>
    public PoolObject? GetFromPool(Type poolType)
    {
        foreach (var pool in pools)
        {
            if (pool.prefabType != poolType) continue;
            if (pool.poolAvailable.Count == 0) pool.InstantiateInPool();
            if (pool.poolAvailable.Count == 0) return null;   // the template stopped yielding copies
            var copy = pool.poolAvailable[0];
            pool.poolUnAvailable.Add(copy);
            pool.poolAvailable.RemoveAt(0);
            return copy;
        }
        return null;
    }

    /// <summary>Typed form of <see cref="GetFromPool(Type)"/>.</summary>
    public T? GetFromPool<T>() where T : PoolObject => GetFromPool(typeof(T)) as T;

    /// <summary>Takes a lent copy back. A copy that is not lent out (already returned, or never lent) is ignored.</summary>
    public void SendBackToPool(PoolObject poolObject)
    {
        foreach (var pool in pools)
        {
            var at = pool.poolUnAvailable.IndexOf(poolObject);
            if (at < 0) continue;
            poolObject.Clear();
            pool.poolAvailable.Add(poolObject);
            pool.poolUnAvailable.RemoveAt(at);
            return;
        }
    }

    /// <summary>One pool: a template, its start quantity, its key type and its stock.</summary>
    public sealed class Pool
    {
        public Template? poolPrefab;
        public int startPoolQuantity;
        public Type? prefabType;
        public List<PoolObject> poolAvailable = [];
        public List<PoolObject> poolUnAvailable = [];
        public Transform? poolParent;

        /// <summary>
        /// A field-by-field copy sharing the template. When no key type was declared, the copy's
        /// key type is the type of the template's <see cref="PoolObject"/> component, read from a
        /// copy built under an inactive node (so none of its components wakes up) and thrown away.
        /// </summary>
        public Pool ShallowCopy()
        {
            var copy = (Pool)MemberwiseClone();
            copy.prefabType ??= KeyTypeOf(poolPrefab);
            return copy;
        }

        /// <summary>Makes one more copy in stock, under <see cref="poolParent"/>.</summary>
        public void InstantiateInPool()
        {
            if (poolPrefab is null) return;
            var go = EngineObject.Instantiate(poolPrefab, poolParent);
            var item = go.GetComponent<PoolObject>();
            if (item is null)
            {
                Log.Error($"Pool template '{poolPrefab.Name}' built an object without a PoolObject component; it is destroyed.");
                EngineObject.DestroyImmediate(go);
                return;
            }
            poolAvailable.Add(item);
            item.Init();
        }

        static Type? KeyTypeOf(Template? template)
        {
            if (template is null)
            {
                Log.Error("A pool declares no template; it is left out.");
                return null;
            }
            var holder = new GameObject("Pool key probe");
            holder.SetActive(false);
            try
            {
                var probe = EngineObject.Instantiate(template, holder.Transform);
                var type = probe.GetComponent<PoolObject>()?.GetType();
                if (type is null) Log.Error($"Pool template '{template.Name}' carries no PoolObject component; the pool is left out.");
                return type;
            }
            finally
            {
                EngineObject.DestroyImmediate(holder);
            }
        }
    }
}
