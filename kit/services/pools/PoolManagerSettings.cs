using System.Text.Json;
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
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"{source}: not valid JSON ({e.Message}); no pool is built.");
            return settings;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("pools", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{source}: expected an object with a \"pools\" list; no pool is built.");
                return settings;
            }
            var i = 0;
            foreach (var row in list.EnumerateArray())
            {
                var at = $"{source}: pools[{i++}]";
                if (row.ValueKind != JsonValueKind.Object
                    || !row.TryGetProperty("poolPrefab", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
                {
                    Log.Error($"{at}.poolPrefab: expected a template name; the pool is left out.");
                    continue;
                }
                var name = nameElement.GetString()!;
                if (!templates.TryGetValue(name, out var template))
                {
                    Log.Error($"{at}.poolPrefab: no template named \"{name}\"; the pool is left out.");
                    continue;
                }
                var quantity = 0;
                if (row.TryGetProperty("startPoolQuantity", out var q) && !(q.ValueKind == JsonValueKind.Number && q.TryGetInt32(out quantity)))
                {
                    Log.Error($"{at}.startPoolQuantity: expected a whole number; the pool is left out.");
                    continue;
                }
                settings.pools.Add(new PoolManager.Pool { poolPrefab = template, startPoolQuantity = quantity });
            }
        }
        return settings;
    }
}
