using Engine;

namespace Kelvra;

/// <summary>The pools a scene's <see cref="PoolManager"/> builds, in order.</summary>
public sealed class PoolManagerSettings
{
    public List<PoolManager.Pool> pools = [];

    /// <summary>
    /// Reads the pool declarations of a settings file: <c>{ "pools": [ { "poolPrefab": "Name",
    /// "startPoolQuantity": 3 } ] }</c>. Each template name is looked up in <paramref name="templates"/>;
    /// a declaration naming an unknown template, or a file that cannot be read, is reported in the
    /// log and left out, and the other pools are still built.
    /// </summary>
    public static PoolManagerSettings FromJson(string json, IReadOnlyDictionary<string, Template> templates, string source = "PoolManagerSettings.json")
    {
        var total = 0;
        var pools = JsonFields.Rows(source, json, "pools", MaxPools, ["poolPrefab", "startPoolQuantity"], "no pool is built", "the pool is left out", (f, row, path, before) =>
        {
            var name = f.String(row, path, "poolPrefab");
            var quantity = f.Integer(row, path, "startPoolQuantity", 0, 0, MaxStartQuantity);
            Template? template = null;
            if (f.Errors.Count == before && !templates.TryGetValue(name, out template))
                f.Errors.Add($"{source}: {path}.poolPrefab: no template named \"{name}\"");
            // Every pool is built at start: the copies of all of them together are bounded too.
            if (f.Errors.Count == before && total + quantity > MaxTotalStartQuantity)
                f.Errors.Add($"{source}: {path}.startPoolQuantity: {quantity} more copies would make {total + quantity}, more than the {MaxTotalStartQuantity} all pools may start with");
            if (f.Errors.Count != before) return null;
            total += quantity;
            return new PoolManager.Pool { poolPrefab = template!, startPoolQuantity = quantity };
        });
        return new PoolManagerSettings { pools = pools };
    }

    /// <summary>Most pools in one settings file, most copies one pool builds at start, and most copies all pools build at start together.</summary>
    public const int MaxPools = 1000, MaxStartQuantity = 10_000, MaxTotalStartQuantity = 20_000;
}
