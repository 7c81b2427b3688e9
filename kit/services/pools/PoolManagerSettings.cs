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
        var settings = new PoolManagerSettings();
        var errors = new List<string>();
        using var doc = JsonFields.OpenObject(source, json, errors, ["pools"], out var f);
        if (doc is null)
        {
            foreach (var e in errors) Log.Error($"{e}; no pool is built.");
            return settings;
        }
        var rows = f.List(doc.RootElement, "", "pools", 0, MaxPools);
        foreach (var e in errors) Log.Error(e);
        var total = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var path = $"pools[{i}]";
            var before = errors.Count;
            if (f.IsObject(rows[i], path))
            {
                f.RejectUnknown(rows[i], path, "poolPrefab", "startPoolQuantity");
                var name = f.String(rows[i], path, "poolPrefab");
                var quantity = f.Integer(rows[i], path, "startPoolQuantity", 0, 0, MaxStartQuantity);
                Template? template = null;
                if (errors.Count == before && !templates.TryGetValue(name, out template))
                    errors.Add($"{source}: {path}.poolPrefab: no template named \"{name}\"");
                // Every pool is built at start: the copies of all of them together are bounded too.
                if (errors.Count == before && total + quantity > MaxTotalStartQuantity)
                    errors.Add($"{source}: {path}.startPoolQuantity: {quantity} more copies would make {total + quantity}, more than the {MaxTotalStartQuantity} all pools may start with");
                if (errors.Count == before)
                {
                    settings.pools.Add(new PoolManager.Pool { poolPrefab = template!, startPoolQuantity = quantity });
                    total += quantity;
                    continue;
                }
            }
            for (var e = before; e < errors.Count; e++) Log.Error($"{errors[e]}; the pool is left out.");
        }
        return settings;
    }

    /// <summary>Most pools in one settings file, most copies one pool builds at start, and most copies all pools build at start together.</summary>
    public const int MaxPools = 1000, MaxStartQuantity = 10_000, MaxTotalStartQuantity = 20_000;
}
