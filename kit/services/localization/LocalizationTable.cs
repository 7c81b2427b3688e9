using System.Globalization;

namespace Kelvra;

/// <summary>
/// The localization table: rows separated by line feeds, cells by commas, no quoting. Row 0 is
/// the header; a header cell that (white space ignored) is a system language name or a whole
/// number makes its column a language. Text number n of a language is the cell of its column in
/// the n-th row that has one (the header counts as number 0). Cells are kept verbatim.
/// </summary>
public static class LocalizationTable
{
    public const char RowSeparator = '\n';
    public const char ColumnSeparator = ',';
    public const string FileName = "localization.csv";

    /// <summary>The text numbers the game's code asks for; a table in use must have them.</summary>
    public static readonly int[] RequiredTexts = [15, 19, 53, 54, 74];

    /// <summary>The language columns of <paramref name="table"/>, in header order, with their texts.</summary>
    public static List<LanguageManager.LanguageSupported> Parse(string table)
    {
        var result = new List<LanguageManager.LanguageSupported>();
        var rows = table.Split(RowSeparator);
        var header = rows[0].Split(ColumnSeparator);
        for (var c = 0; c < header.Length; c++)
        {
            if (!TryLanguage(header[c], out var language)) continue;
            var texts = new List<string>();
            foreach (var row in rows)
            {
                var cells = row.Split(ColumnSeparator);
                if (c < cells.Length) texts.Add(cells[c]);
            }
            result.Add(new LanguageManager.LanguageSupported { language = language, texts = texts });
        }
        return result;
    }

    /// <summary>True when a header cell names a language: an exact system language name or a whole number.</summary>
    public static bool TryLanguage(string cell, out SystemLanguage language)
    {
        var name = cell.Trim();
        if (int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            language = (SystemLanguage)number;
            return true;
        }
        if (name.Length > 0 && char.IsUpper(name[0]) && Enum.TryParse(name, ignoreCase: false, out language) && Enum.IsDefined(language)
            && language.ToString() == name)
            return true;
        language = default;
        return false;
    }

    /// <summary>
    /// What is wrong with a table for this game: no language column, or a language in use that
    /// lacks one of the texts the code asks for. Empty when the table is fine.
    /// </summary>
    public static List<string> Problems(IReadOnlyList<LanguageManager.LanguageSupported> languages, string source)
    {
        var problems = new List<string>();
        if (languages.Count == 0)
        {
            problems.Add($"{source}: the first row names no language column (for example \"Key,English,French\").");
            return problems;
        }
        var first = languages[0];
        var missing = RequiredTexts.Where(n => n >= first.texts.Count).ToList();
        if (missing.Count > 0)
            problems.Add($"{source}: the {first.language} column has {first.texts.Count - 1} texts; the game needs text numbers {string.Join(", ", missing)}.");
        return problems;
    }

    /// <summary>Reads "localization.csv" of the content folder (or of <paramref name="contentRoot"/>).</summary>
    public static string Load(string? contentRoot = null)
    {
        var path = ContentFolder.File(FileName, contentRoot);
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"The localization table '{path}' cannot be read: {e.Message}", e);
        }
    }
}
