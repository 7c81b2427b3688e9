using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kelvra;

/// <summary>
/// Reads a settings asset from a JSON file of the content folder's "settings" folder, through
/// <see cref="JsonFields"/> (plain file, size limit, UTF-8, no field named twice). Field names are
/// the asset's field names; enumerations are written by name; a field the asset does not have is
/// an error (so that a misspelt field is not silently ignored); missing fields keep their
/// defaults. Comments and trailing commas are allowed. Every fault throws <see cref="SettingsException"/>
/// naming the file and the field.
/// </summary>
public static class SettingsFile
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // The start screen's tutorial (the shipped settings' one enumeration) by a converter made
        // for it; any other enumeration through the general one.
        Converters = { new JsonStringEnumConverter<StartScreen.eTutoOnScreen>(allowIntegerValues: false), new JsonStringEnumConverter(allowIntegerValues: false) },
        // The shipped settings are read through code made at compile time (precompiled with the
        // rest, no reflection at start-up); any other type through reflection.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SettingsJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>Reads "settings/<paramref name="fileName"/>" of the content folder (or of <paramref name="contentRoot"/>).</summary>
    public static T Load<T>(string fileName, string? contentRoot = null) where T : class, new()
    {
        var path = ContentFolder.File(Path.Combine("settings", fileName), contentRoot);
        if (!System.IO.File.Exists(path))
        {
            var why = System.IO.Directory.Exists(path) ? "it is a folder" : Engine.FileFault.WhyMissing(path);
            throw new SettingsException(why == "it does not exist"
                ? $"The settings file '{path}' is missing."
                : $"The settings file '{path}' cannot be read: {why}.");
        }
        var errors = new List<string>();
        var text = JsonFields.ReadText(path, path, errors) ?? throw new SettingsException(string.Join(Environment.NewLine, errors));
        return Parse<T>(text, path);
    }

    /// <summary>Parses settings text; <paramref name="source"/> names it in error messages.</summary>
    public static T Parse<T>(string text, string source) where T : class, new()
    {
        var errors = new List<string>();
        using (JsonFields.OpenObject(source, text, errors, null, out _))
        {
            if (errors.Count > 0) throw new SettingsException(string.Join(Environment.NewLine, errors));
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options)
                ?? throw new SettingsException($"{source}: the file holds null instead of a settings object.");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" line {line + 1}:" : "";
            var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" {e.Path.TrimStart('$').TrimStart('.')}:";
            throw new SettingsException($"{source}:{where}{field} {JsonFields.FirstSentence(e.Message)}", e);
        }
    }
}

/// <summary>The shipped settings assets' readers, made at compile time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BuildSettings))]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(StoreSettings))]
sealed partial class SettingsJson : JsonSerializerContext;
