/*
 * Checks and converts the fields of parsed JSON, putting mistakes into a list the caller supplies
 * instead of throwing for them. OpenObject parses the text and creates the reader; the typed
 * methods then ask TryGet whether the field is there, test its kind and range, and report through
 * Error. After a report they still return a usable value, the fallback or a plain default, so that
 * reading can go on. A caller must therefore compare the error count before and after, and discard
 * the result if it grew.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

/// <summary>
/// Reads fields of a JSON object and collects one clear message per problem, naming the file,
/// the field's path and what was expected, so a designer can fix every mistake in one pass.
/// </summary>
internal sealed class JsonFields(string file, List<string> errors)
{
    public string File { get; } = file;

    /// <summary>
    /// Nesting deeper than 16 makes the parser throw, which OpenObject reports as invalid JSON.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };

    /// <summary>
    /// Parses a file whose top level is an object, reporting fields other than <paramref name="known"/>.
    /// Null, with a message naming the file, when it is not JSON or not an object.
    /// </summary>
    public static JsonDocument? OpenObject(string fileName, string json, List<string> errors, string[] known, out JsonFields fields)
    {
        // Set before parsing because the out parameter needs a value on the failure paths too.
        fields = new JsonFields(fileName, errors);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: text that is not valid Unicode (a lone surrogate).
            errors.Add($"{fileName}: not valid JSON: {e.Message}");
            return null;
        }
        if (!fields.IsObject(doc.RootElement, "(file)"))
        {
            doc.Dispose();
            return null;
        }
        // Unknown fields add errors but the document is still returned, so non-null does not mean
        // error-free. The caller must dispose it, and only after the last use of its elements.
        fields.RejectUnknown(doc.RootElement, "", known);
        return doc;
    }

    public void Error(string path, string expected, JsonElement? got = null)
    {
        var found = got is { } g ? $", got {Describe(g)}" : "";
        errors.Add($"{File}: {path}: expected {expected}{found}");
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    /// <summary>
    /// An explicit null counts as missing. A missing optional field gives false silently; a
    /// required one also adds a message such as "boards[0].columns: expected a number from 1 to 120
    /// (the field is missing)". The element must be an object, or TryGetProperty throws.
    /// </summary>
    public bool TryGet(JsonElement obj, string path, string name, bool required, string expected, out JsonElement value)
    {
        if (obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
        if (required) Error(Join(path, name), $"{expected} (the field is missing)");
        return false;
    }

    /// <summary>
    /// A null fallback makes the field required, here and in the other typed readers. Blank text is
    /// an error even when a fallback exists.
    /// </summary>
    public string String(JsonElement obj, string path, string name, string? fallback = null)
    {
        if (!TryGet(obj, path, name, fallback is null, "a text", out var v)) return fallback ?? "";
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!;
        Error(Join(path, name), "a non-empty text", v);
        return fallback ?? "";
    }

    public float Number(JsonElement obj, string path, string name, float? fallback, float min, float max)
    {
        var expected = max == float.MaxValue ? $"a number of at least {Fmt(min)}" : $"a number from {Fmt(min)} to {Fmt(max)}";
        if (!TryGet(obj, path, name, fallback is null, expected, out var v)) return fallback ?? min;
        // A huge literal such as 1e60 can parse to infinity, hence the finite test. Both limits
        // are inclusive, and the fallback is not checked against them.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) && f >= min && f <= max) return f;
        Error(Join(path, name), expected, v);
        return fallback ?? min;
    }

    public int Integer(JsonElement obj, string path, string name, int? fallback, int min, int max)
    {
        var expected = max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}";
        if (!TryGet(obj, path, name, fallback is null, expected, out var v)) return fallback ?? min;
        // TryGetInt32 gives false for 2.5 or a number beyond 32 bits, so these are reported, not
        // rounded or wrapped.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i >= min && i <= max) return i;
        Error(Join(path, name), expected, v);
        return fallback ?? min;
    }

    public bool Bool(JsonElement obj, string path, string name, bool? fallback)
    {
        if (!TryGet(obj, path, name, fallback is null, "true or false", out var v)) return fallback ?? false;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Error(Join(path, name), "true or false", v);
        return fallback ?? false;
    }

    public Color Colour(JsonElement obj, string path, string name, Color? fallback)
    {
        const string expected = "a colour like \"#30457A\" or \"#30457AFF\"";
        if (!TryGet(obj, path, name, fallback is null, expected, out var v)) return fallback ?? Color.White;
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out var c)) return c;
        Error(Join(path, name), expected, v);
        return fallback ?? Color.White;
    }

    /// <summary>
    /// Without a fallback, failure yields an array of count zeros, so callers can index the result
    /// without checking its length. A fallback is handed back as the same array, not a copy.
    /// </summary>
    public float[] Numbers(JsonElement obj, string path, string name, int count, float[]? fallback)
    {
        var expected = $"a list of {count} numbers";
        if (!TryGet(obj, path, name, fallback is null, expected, out var v)) return fallback ?? new float[count];
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == count)
        {
            var result = new float[count];
            var i = 0;
            var ok = true;
            foreach (var item in v.EnumerateArray())
            {
                // One bad item rejects the whole list; the loop goes on, but the partly filled
                // array is dropped.
                if (item.ValueKind == JsonValueKind.Number && item.TryGetSingle(out var f) && float.IsFinite(f)) result[i++] = f;
                else ok = false;
            }
            if (ok) return result;
        }
        Error(Join(path, name), expected, v);
        return fallback ?? new float[count];
    }

    public T Choice<T>(JsonElement obj, string path, string name, T? fallback) where T : struct, Enum
    {
        var names = string.Join(", ", Enum.GetNames<T>().Select(n => $"\"{Camel(n)}\""));
        var expected = $"one of {names}";
        if (!TryGet(obj, path, name, fallback is null, expected, out var v)) return fallback ?? default;
        // Case is ignored, so "BAR" matches Bar. Enum.TryParse also takes numbers and comma lists:
        // the int test refuses "1", and IsDefined refuses "Bar, Step", whose combined value 3 is
        // not declared.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), true, out var parsed) && Enum.IsDefined(parsed)
            && !int.TryParse(v.GetString(), out _))
            return parsed;
        Error(Join(path, name), expected, v);
        return fallback ?? default;
    }

    /// <summary>
    /// The field is required even when minCount is 0, which only permits an empty list; callers
    /// with an optional list test for it first.
    /// </summary>
    public List<JsonElement> List(JsonElement obj, string path, string name, int minCount)
    {
        var expected = minCount > 0 ? $"a list with at least {minCount} entr{(minCount == 1 ? "y" : "ies")}" : "a list";
        if (!TryGet(obj, path, name, true, expected, out var v)) return [];
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() >= minCount) return [.. v.EnumerateArray()];
        Error(Join(path, name), expected, v);
        // A list that is too short is still returned, so its entries get checked in the same pass.
        return v.ValueKind == JsonValueKind.Array ? [.. v.EnumerateArray()] : [];
    }

    public bool IsObject(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Error(path, "an object", e);
        return false;
    }

    public void RejectUnknown(JsonElement obj, string path, params string[] known)
    {
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0)
                Error(Join(path, p.Name), $"no such field (known fields: {string.Join(", ", known)})");
    }

    static string Camel(string s) => char.ToLowerInvariant(s[0]) + s[1..];

    /// <summary>
    /// Invariant culture keeps 0.1 from printing as "0,1" on some systems.
    /// </summary>
    static string Fmt(float f) => f.ToString(CultureInfo.InvariantCulture);
}
