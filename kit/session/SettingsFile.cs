using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvra;

/// <summary>
/// Reads a settings asset from a JSON file of the content folder's "settings" folder. Field names
/// are the asset's field names; enumerations are written by name; a field the asset does not
/// have is an error (so that a misspelt field is not silently ignored); missing fields keep their
/// defaults. Comments and trailing commas are allowed.
/// </summary>
public static class SettingsFile
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>Reads "settings/<paramref name="fileName"/>" of the content folder (or of <paramref name="contentRoot"/>).</summary>
    public static T Load<T>(string fileName, string? contentRoot = null) where T : class, new()
    {
        var path = ContentFolder.File(Path.Combine("settings", fileName), contentRoot);
        if (!System.IO.File.Exists(path))
            throw new SettingsException($"The settings file '{path}' is missing.");
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"The settings file '{path}' cannot be read: {e.Message}", e);
        }
        return Parse<T>(text, path);
    }

    /// <summary>Parses settings text; <paramref name="source"/> names it in error messages.</summary>
    public static T Parse<T>(string text, string source) where T : class, new()
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options)
                ?? throw new SettingsException($"{source}: the file holds null instead of a settings object.");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" line {line + 1}" : "";
            var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" (at {e.Path})";
            throw new SettingsException($"{source}{where}{field}: {FirstSentence(e.Message)}", e);
        }
    }

    static string FirstSentence(string message)
    {
        // The serializer appends its own path and position; the caller has put them in front already.
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
