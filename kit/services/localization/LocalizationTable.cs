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
            problems.Add($"{source}: the {first.language} column has {first.texts.Count - 1} texts; the game needs text number{(missing.Count == 1 ? "" : "s")} {string.Join(", ", missing)}.");
        return problems;
    }

    /// <summary>
    /// What an editor of the table should fix, one message per fault naming the table and the row:
    /// a row without a language's cell (that language's later texts move up by one number), carriage
    /// returns (the table was saved with Windows line ends: they stay in the texts) or quote
    /// characters (shown as they are: the table has no quoting) in a language's cells. Rows are
    /// counted from 0, the header; "line" is the editor's line number. Empty when all is well.
    /// </summary>
    public static List<string> Check(string table, string source = FileName)
    {
        var messages = new List<string>();
        var rows = table.Split(RowSeparator);
        var header = rows[0].Split(ColumnSeparator);
        var languages = new List<(int Column, string Name)>();
        for (var c = 0; c < header.Length; c++)
            if (TryLanguage(header[c], out var language)) languages.Add((c, language.ToString()));
        if (languages.Count == 0) return messages;
        var carriageReturns = new List<int>();
        // A final empty row (the file ends with a line feed) shifts nothing.
        var last = rows.Length > 1 && rows[^1].Length == 0 ? rows.Length - 1 : rows.Length;
        for (var r = 0; r < last; r++)
        {
            var cells = rows[r].Split(ColumnSeparator);
            var at = $"{source} row {r} (line {r + 1})";
            var missing = languages.Where(l => l.Column >= cells.Length).Select(l => l.Name).ToList();
            if (missing.Count > 0)
                messages.Add($"{at}: {cells.Length} cell{(cells.Length == 1 ? "" : "s")}, no cell for {string.Join(", ", missing)}; every later {string.Join(", ", missing)} text moves up by one number");
            var cr = false;
            foreach (var (column, name) in languages)
            {
                if (column >= cells.Length) continue;
                var cell = cells[column];
                if (cell.Contains('\r')) cr = true;
                if (cell.Contains('"')) messages.Add($"{at}: the {name} cell holds a quote character (\"); it is shown as it is, the table has no quoting");
                if (HasControl(cell)) messages.Add($"{at}: the {name} cell holds a control character other than a line end");
            }
            if (cr) carriageReturns.Add(r);
        }
        if (carriageReturns.Count > 0)
            messages.Add($"{source} {Rows(carriageReturns)}: a carriage return ends a text (the table was saved with Windows line ends); save it with line feeds only");
        return messages;
    }

    static bool HasControl(string cell)
    {
        foreach (var ch in cell) if (char.IsControl(ch) && ch != '\r') return true;
        return false;
    }

    /// <summary>"row 4" or "rows 0 to 74" or "rows 2, 5 to 7, 9".</summary>
    static string Rows(List<int> rows)
    {
        if (rows.Count == 1) return $"row {rows[0]}";
        var parts = new List<string>();
        for (var i = 0; i < rows.Count;)
        {
            var j = i;
            while (j + 1 < rows.Count && rows[j + 1] == rows[j] + 1) j++;
            parts.Add(j == i ? $"{rows[i]}" : j == i + 1 ? $"{rows[i]}, {rows[j]}" : $"{rows[i]} to {rows[j]}");
            i = j + 1;
        }
        return $"rows {string.Join(", ", parts)}";
    }

    /// <summary>Largest table read, in bytes.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Reads "localization.csv" of the content folder (or of <paramref name="contentRoot"/>): a plain UTF-8 file of at most <see cref="MaxFileBytes"/>.</summary>
    public static string Load(string? contentRoot = null)
    {
        var path = ContentFolder.File(FileName, contentRoot);
        try { return Engine.RegularFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"The localization table '{path}' cannot be read: {e.Message}", e);
        }
    }
}
