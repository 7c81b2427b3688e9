/*
 * Checks that PoolManager builds its stock from settings, lends and takes back copies, and that
 * PoolManagerSettings refuses bad rows in its JSON. A pool moves each copy between two lists,
 * poolAvailable and poolUnAvailable, and is found by the exact type of its component. Most tests
 * declare pools through Build and then work on the returned manager; the last two only read
 * settings and the errors logged for them.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Kit.Tests;

public class PoolTests : IDisposable
{
    /// <summary>A pooled object that counts its hooks.</summary>
    public sealed class Shard : PoolObject
    {
        /// <summary>
        /// Counting the hooks lets tests show that a copy is initialised once when built and
        /// cleared once when returned, even if it is returned twice.
        /// </summary>
        public int Inits, Clears;
        public override void Init() { Inits++; base.Init(); }
        public override void Clear() { Clears++; base.Clear(); }
    }

    public sealed class Spark : PoolObject { }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host and
    /// log, and Dispose ends it.
    /// </summary>
    readonly TestHost host;

    public PoolTests()
    {
        host = new TestHost();
    }

    public void Dispose() => host.Dispose();

    static readonly Template ShardTemplate = new("Shard", go => go.AddComponent<Shard>());
    static readonly Template SparkTemplate = new("Spark", go => go.AddComponent<Spark>());

    /// <summary>
    /// The settings are assigned after the component is added, and the frame runs before the
    /// manager is returned, so callers can read Pools at once.
    /// </summary>
    PoolManager Build(params PoolManager.Pool[] declared)
    {
        var go = new GameObject("Pools");
        var manager = go.AddComponent<PoolManager>();
        manager.PoolSettings = new PoolManagerSettings { pools = [.. declared] };
        host.Frame();
        return manager;
    }

    /// <summary>
    /// The Spark pool starts with no copies, yet its type must be known, or a first request could
    /// not find the pool.
    /// </summary>
    [Fact]
    public void The_build_makes_the_start_stock_inactive_under_the_pool_node_keyed_by_the_component_type()
    {
        var manager = Build(new PoolManager.Pool { poolPrefab = ShardTemplate, startPoolQuantity = 3 },
                            new PoolManager.Pool { poolPrefab = SparkTemplate, startPoolQuantity = 0 });
        Assert.Same(manager, PoolManager.Instance);
        var shards = manager.Pools[0];
        Assert.Equal(typeof(Shard), shards.prefabType);
        Assert.Equal(typeof(Spark), manager.Pools[1].prefabType);
        Assert.Equal(3, shards.poolAvailable.Count);
        Assert.Empty(manager.Pools[1].poolAvailable);
        Assert.All(shards.poolAvailable, s =>
        {
            Assert.False(s.GameObject.ActiveSelf);
            Assert.Same(shards.poolParent, s.Transform.Parent);
            Assert.Equal(1, ((Shard)s).Inits);
        });
        Assert.Equal(3, shards.poolParent!.ChildCount);
    }

    /// <summary>
    /// Three copies are in stock and four are requested, so the fourth request has to make one.
    /// Lent copies stay under the pool node, which is why it has 4 children while the available
    /// list is empty.
    /// </summary>
    [Fact]
    public void Requests_lend_in_order_and_an_empty_stock_grows_by_exactly_one()
    {
        var manager = Build(new PoolManager.Pool { poolPrefab = ShardTemplate, startPoolQuantity = 3 });
        var pool = manager.Pools[0];
        var first = pool.poolAvailable[0];
        var lent = Enumerable.Range(0, 4).Select(_ => manager.GetFromPool<Shard>()).ToList();
        Assert.Same(first, lent[0]);
        Assert.Equal(4, lent.Distinct().Count());
        Assert.Empty(pool.poolAvailable);
        Assert.Equal(4, pool.poolUnAvailable.Count);
        Assert.Equal(4, pool.poolParent!.ChildCount);
        Assert.All(lent, s => Assert.False(s!.GameObject.ActiveSelf));   // handed over inactive
    }

    [Fact]
    public void A_copy_returned_twice_is_taken_back_once()
    {
        var manager = Build(new PoolManager.Pool { poolPrefab = ShardTemplate, startPoolQuantity = 1 });
        var pool = manager.Pools[0];
        var shard = manager.GetFromPool<Shard>()!;
        // Activated first, so that finding it inactive later shows that the return switched it
        // off.
        shard.GameObject.SetActive(true);

        manager.SendBackToPool(shard);
        // By now the copy has left the lent list, so this call must neither clear it again nor
        // list it twice. A double entry would let two callers borrow the same object.
        manager.SendBackToPool(shard);

        Assert.Equal(1, shard.Clears);
        Assert.False(shard.GameObject.ActiveSelf);
        Assert.Equal([shard], pool.poolAvailable);
        Assert.Empty(pool.poolUnAvailable);
        Assert.Same(shard, manager.GetFromPool(typeof(Shard)));   // the returned copy is lent again
    }

    [Fact]
    public void Unknown_kinds_and_templates_without_a_pool_object_give_nothing()
    {
        var bare = new Template("Bare", _ => { });
        var manager = Build(new PoolManager.Pool { poolPrefab = bare, startPoolQuantity = 2 },
                            new PoolManager.Pool { poolPrefab = ShardTemplate, startPoolQuantity = 1 });
        Assert.Null(manager.GetFromPool(typeof(Spark)));
        Assert.Null(manager.GetFromPool(typeof(PoolObject)));   // keys are exact types, not base types
        Assert.Single(manager.Pools);
        Assert.Contains("Pool template 'Bare' carries no PoolObject component; the pool is left out.", host.Messages(LogLevel.Error));
        // This Shard has a pooled type but did not come from the pool. Being lent is what counts
        // for a return, so the stock stays at one copy.
        var other = new GameObject("Stray").AddComponent<Shard>();
        manager.SendBackToPool(other);   // never lent: ignored
        Assert.Single(manager.Pools[0].poolAvailable);
    }

    /// <summary>
    /// One bad row costs only its own pool; the valid row before it is kept. The messages give the
    /// row's index in the file, counted from zero.
    /// </summary>
    [Fact]
    public void Settings_file_names_templates_and_reports_bad_rows()
    {
        var templates = new Dictionary<string, Template> { ["Shard"] = ShardTemplate };
        var settings = PoolManagerSettings.FromJson("""
            { "pools": [ { "poolPrefab": "Shard", "startPoolQuantity": 2 },
                         { "poolPrefab": "Ghost", "startPoolQuantity": 2 },
                         { "poolPrefab": "Shard", "startPoolQuantity": "many" } ] }
            """, templates);
        var only = Assert.Single(settings.pools);
        Assert.Same(ShardTemplate, only.poolPrefab);
        Assert.Equal(2, only.startPoolQuantity);
        Assert.Contains("PoolManagerSettings.json: pools[1].poolPrefab: no template named \"Ghost\"; the pool is left out.", host.Messages(LogLevel.Error));
        Assert.Contains("PoolManagerSettings.json: pools[2].startPoolQuantity: expected a whole number from 0 to 10000, got \"many\"; the pool is left out.", host.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The first two rows bring the total to exactly 20000, which is still allowed. The third would
    /// make 30000 and is refused whole, not cut down to fit, and so is each later row, which leaves
    /// MaxPools - 2 errors.
    /// </summary>
    [Fact]
    public void A_thousand_pools_of_ten_thousand_copies_stop_at_the_limit_of_all_pools_together()
    {
        var templates = new Dictionary<string, Template> { ["Shard"] = ShardTemplate };
        var rows = string.Join(",", Enumerable.Repeat("""{ "poolPrefab": "Shard", "startPoolQuantity": 10000 }""", PoolManagerSettings.MaxPools));
        // With two dollar signs only double braces insert a value, so the single braces stay part
        // of the JSON.
        var settings = PoolManagerSettings.FromJson($$"""{ "pools": [{{rows}}] }""", templates);
        Assert.Equal(PoolManagerSettings.MaxTotalStartQuantity, settings.pools.Sum(p => p.startPoolQuantity));
        var errors = host.Messages(LogLevel.Error).ToList();
        Assert.Equal(PoolManagerSettings.MaxPools - 2, errors.Count);
        Assert.Equal("PoolManagerSettings.json: pools[2].startPoolQuantity: 10000 more copies would make 30000, more than the 20000 all pools may start with; the pool is left out.", errors[0]);
    }
}
