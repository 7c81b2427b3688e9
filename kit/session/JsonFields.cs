using System.Globalization;
using System.Text.Json;
using Engine;

namespace Kelvra;

/// <summary>
/// The one way the game reads its content JSON (levels, the catalogue, the settings assets, the
/// sound and pool tables). The file is read only when it is a plain file within a size limit and
/// UTF-8 text; its top level must be an object; a field named twice or a field the reader does not
/// know is a fault; every fault is one message naming the file, the field's path and what was
/// expected, so a designer can fix every mistake in one pass. Comments and trailing commas are allowed.
/// </summary>
public sealed class JsonFields(string file, List<string> errors)
{
    /// <summary>Largest content file read unless a reader sets its own limit.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public string File { get; } = file;

    /// <summary>Where the messages go.</summary>
    public List<string> Errors => errors;

    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };

    /// <summary>
    /// Reads the file at <paramref name="path"/> (named <paramref name="fileName"/> in messages) as
    /// <see cref="OpenObject"/> does. Null, with one message, when it cannot be read: missing, not a
    /// plain file (never opened then), larger than <paramref name="maxBytes"/>, not UTF-8.
    /// </summary>
    public static JsonDocument? OpenFile(string path, string fileName, List<string> errors, string[] known, out JsonFields fields, long maxBytes = MaxFileBytes)
    {
        fields = new JsonFields(fileName, errors);
        if (ReadText(path, fileName, errors, maxBytes) is not { } text) return null;
        return OpenObject(fileName, text, errors, known, out fields);
    }

    /// <summary>
    /// The UTF-8 text of a content file, or null with one message naming <paramref name="fileName"/>.
    /// A file unchanged since it was last read is not read again (<see cref="ContentCache"/>).
    /// </summary>
    public static string? ReadText(string path, string fileName, List<string> errors, long maxBytes = MaxFileBytes)
    {
        var (text, faults) = ContentCache.Read(path, "text", fileName, maxBytes, static (p, name, limit) =>
        {
            var found = new List<string>(0);
            return (ReadTextNow(p, name!, found, limit), found.ToArray());
        });
        if (faults.Length > 0) errors.AddRange(faults);
        return text;
    }

    static string? ReadTextNow(string path, string fileName, List<string> errors, long maxBytes)
    {
        if (RegularFile.WhyNotRegular(path) is { } why)
        {
            errors.Add($"{fileName}: cannot be read: {why}");
            return null;
        }
        try
        {
            var size = new FileInfo(path).Length;
            if (size > maxBytes)
            {
                errors.Add($"{fileName}: the file holds {size} bytes; at most {maxBytes} are read");
                return null;
            }
            var bytes = RegularFile.ReadAllBytes(path, maxBytes);
            return RegularFile.DecodeUtf8(bytes, fileName);
        }
        catch (IOException e) when (e.InnerException is System.Text.DecoderFallbackException)
        {
            errors.Add($"{e.Message.Replace($"'{fileName}' ", fileName + ": ", StringComparison.Ordinal)}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{fileName}: cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Parses text whose top level is an object, reporting fields other than <paramref name="known"/>
    /// (null: any) and every field named twice in any object. Null, with a message naming the file
    /// and the line, when it is not JSON or not an object.
    /// </summary>
    public static JsonDocument? OpenObject(string fileName, string json, List<string> errors, string[]? known, out JsonFields fields)
    {
        fields = new JsonFields(fileName, errors);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? $" line {l + 1}:" : "";
            errors.Add($"{fileName}:{line} not valid JSON: {FirstSentence(e.Message)}");
            return null;
        }
        catch (ArgumentException e)
        {
            // Text that is not valid Unicode (a lone surrogate).
            errors.Add($"{fileName}: not valid JSON: {e.Message}");
            return null;
        }
        if (!fields.IsObject(doc.RootElement, "(file)"))
        {
            doc.Dispose();
            return null;
        }
        fields.RejectDuplicates(doc.RootElement, "");
        if (known is not null) fields.RejectUnknown(doc.RootElement, "", known);
        return doc;
    }

    /// <summary>
    /// The rows of a settings file whose one list is <paramref name="list"/>: each row must be an
    /// object with only <paramref name="fields"/>, and <paramref name="read"/> turns it into an item
    /// (given the fields, the row, its path and the error count before the row), or adds its
    /// errors; a row with any error is left out. Every error
    /// is logged: one that stops the whole file followed by <paramref name="noneLoaded"/>, one of a
    /// row followed by <paramref name="rowLeftOut"/>; the other rows are still read.
    /// </summary>
    public static List<T> Rows<T>(string source, string json, string list, int maxRows, string[] fields, string noneLoaded, string rowLeftOut,
        Func<JsonFields, JsonElement, string, int, T?> read) where T : class
    {
        var items = new List<T>();
        var errors = new List<string>();
        using var doc = OpenObject(source, json, errors, [list], out var f);
        if (doc is null)
        {
            foreach (var e in errors) Log.Error($"{e}; {noneLoaded}.");
            return items;
        }
        var rows = f.List(doc.RootElement, "", list, 0, maxRows);
        foreach (var e in errors) Log.Error(e);
        for (var i = 0; i < rows.Count; i++)
        {
            var path = $"{list}[{i}]";
            var before = errors.Count;
            if (f.IsObject(rows[i], path))
            {
                f.RejectUnknown(rows[i], path, fields);
                var item = read(f, rows[i], path, before);
                if (item is not null && errors.Count == before)
                {
                    items.Add(item);
                    continue;
                }
            }
            for (var e = before; e < errors.Count; e++) Log.Error($"{errors[e]}; {rowLeftOut}.");
        }
        return items;
    }

    /// <summary>The parser's own message without the position it appends (the caller puts it in front).</summary>
    public static string FirstSentence(string message)
    {
        var cut = -1;
        foreach (var marker in (string[])[" Path: ", " LineNumber:"])
        {
            var at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at > 0 && (cut < 0 || at < cut)) cut = at;
        }
        return cut > 0 ? message[..cut].TrimEnd(' ', '|') : message;
    }

    void RejectDuplicates(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in e.EnumerateArray()) RejectDuplicates(item, $"{path}[{i++}]");
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        HashSet<string>? seen = null;
        HashSet<string>? reported = null;
        foreach (var p in e.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(p.Name))
            {
                if ((reported ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name))
                    errors.Add($"{File}: {Join(path, p.Name)}: the field is given more than once (only one is allowed)");
                continue;
            }
            RejectDuplicates(p.Value, Join(path, p.Name));
        }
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

    public static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    public bool TryGet(JsonElement obj, string path, string name, bool required, string expected, out JsonElement value)
    {
        if (obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
        if (required) Error(Join(path, name), $"{expected} (the field is missing)");
        return false;
    }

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
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) && f >= min && f <= max) return f;
        Error(Join(path, name), expected, v);
        return fallback ?? min;
    }

    public int Integer(JsonElement obj, string path, string name, int? fallback, int min, int max)
    {
        var expected = max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}";
        if (!TryGet(obj, path, name, fallback is null, expected, out var v)) return fallback ?? min;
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
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), true, out var parsed) && Enum.IsDefined(parsed)
            && !int.TryParse(v.GetString(), out _))
            return parsed;
        Error(Join(path, name), expected, v);
        return fallback ?? default;
    }

    /// <summary>
    /// The entries of a list field. A list longer than <paramref name="maxCount"/> is one fault and
    /// none of its entries is returned (nothing is built from a file that asks for too much).
    /// </summary>
    public List<JsonElement> List(JsonElement obj, string path, string name, int minCount, int maxCount = int.MaxValue)
    {
        var expected = minCount > 0 ? $"a list with at least {minCount} entr{(minCount == 1 ? "y" : "ies")}" : "a list";
        if (maxCount < int.MaxValue) expected += $" and at most {maxCount}";
        if (!TryGet(obj, path, name, true, expected, out var v)) return [];
        if (v.ValueKind != JsonValueKind.Array)
        {
            Error(Join(path, name), expected, v);
            return [];
        }
        var count = v.GetArrayLength();
        if (count > maxCount)
        {
            errors.Add($"{File}: {Join(path, name)}: expected at most {maxCount} entries, got {count}");
            return [];
        }
        if (count < minCount) Error(Join(path, name), expected, v);
        return [.. v.EnumerateArray()];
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

    static string Fmt(float f) => f.ToString(CultureInfo.InvariantCulture);
}
