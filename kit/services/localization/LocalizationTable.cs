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
        var columns = LanguageColumns(table, out var languages);
        for (var i = 0; i < columns.Count; i++)
            result.Add(new LanguageManager.LanguageSupported { language = languages[i], texts = [] });
        if (columns.Count == 0) return result;
        // Each row is split once and its cells handed to the language columns it reaches, so the
        // work is one reading of the table however many language columns the header names.
        foreach (var cells in Rows(table))
            for (var i = 0; i < columns.Count && columns[i] < cells.Length; i++)
                result[i].texts.Add(cells[columns[i]]);
        return result;
    }

    /// <summary>The columns (ascending) whose header cell names a language, and those languages.</summary>
    static List<int> LanguageColumns(string table, out List<SystemLanguage> languages)
    {
        var end = table.IndexOf(RowSeparator);
        var header = (end < 0 ? table : table[..end]).Split(ColumnSeparator);
        var columns = new List<int>();
        languages = [];
        for (var c = 0; c < header.Length; c++)
        {
            if (!TryLanguage(header[c], out var language)) continue;
            columns.Add(c);
            languages.Add(language);
        }
        return columns;
    }

    /// <summary>The cells of every row in order, header included, as splitting the table at line feeds gives them.</summary>
    static IEnumerable<string[]> Rows(string table)
    {
        for (var start = 0; ;)
        {
            var end = table.IndexOf(RowSeparator, start);
            var last = end < 0;
            if (last) end = table.Length;
            yield return table[start..end].Split(ColumnSeparator);
            if (last) yield break;
            start = end + 1;
        }
    }

    /// <summary>How many of the ascending <paramref name="columns"/> lie before column <paramref name="count"/>.</summary>
    static int Reached(List<int> columns, int count)
    {
        var at = columns.BinarySearch(count);
        return at >= 0 ? at : ~at;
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
        var columns = LanguageColumns(table, out var found);
        if (columns.Count == 0) return messages;
        var names = found.ConvertAll(l => l.ToString());
        var carriageReturns = new List<int>();
        var faults = 0;
        var r = 0;
        // A final empty row (the file ends with a line feed) shifts nothing.
        var rowCount = CountRows(table);
        var last = rowCount > 1 && table[^1] == RowSeparator ? rowCount - 1 : rowCount;
        foreach (var cells in Rows(table))
        {
            if (r >= last) break;
            // Messages past the listed ones are only counted, never written out.
            string At() => $"{source} row {r} (line {r + 1})";
            var reached = Reached(columns, cells.Length);
            if (reached < columns.Count && Listed())
            {
                var missing = Names(names, reached);
                messages.Add($"{At()}: {cells.Length} cell{(cells.Length == 1 ? "" : "s")}, no cell for {missing}; every later {missing} text moves up by one number");
            }
            var cr = false;
            for (var i = 0; i < reached; i++)
            {
                var cell = cells[columns[i]];
                if (cell.Contains('\r')) cr = true;
                if (cell.Contains('"') && Listed()) messages.Add($"{At()}: the {names[i]} cell holds a quote character (\"); it is shown as it is, the table has no quoting");
                if (HasControl(cell) && Listed()) messages.Add($"{At()}: the {names[i]} cell holds a control character other than a line end");
            }
            if (cr) carriageReturns.Add(r);
            r++;
        }
        if (faults > MaxMessages) messages.Add($"{source}: {faults - MaxMessages} more fault{(faults - MaxMessages == 1 ? "" : "s")} of these kinds are not listed");
        if (carriageReturns.Count > 0)
            messages.Add($"{source} {Rows(carriageReturns)}: a carriage return ends a text (the table was saved with Windows line ends); save it with line feeds only");
        return messages;

        bool Listed() => ++faults <= MaxMessages;
    }

    /// <summary>Most faults of a table listed one by one; the rest are counted.</summary>
    public const int MaxMessages = 200;

    /// <summary>Most language names listed in one message.</summary>
    const int MaxNames = 5;

    /// <summary>"French" or "French, German" or "French, German, ... and 14995 more" for the languages from index <paramref name="from"/> on.</summary>
    static string Names(List<string> names, int from)
    {
        var count = names.Count - from;
        var shown = string.Join(", ", names.GetRange(from, Math.Min(count, MaxNames)));
        return count <= MaxNames ? shown : $"{shown} and {count - MaxNames} more";
    }

    static int CountRows(string table)
    {
        var n = 1;
        foreach (var c in table) if (c == RowSeparator) n++;
        return n;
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

    /// <summary>
    /// What one table text reads as: its language columns and the faults <see cref="Check"/> finds,
    /// worked out once per text and shared (read only) by every manager given the same text (the
    /// games on several threads of one process, one after another in one process). Each manager
    /// takes its own lists (<see cref="NewLanguages"/>).
    /// </summary>
    public sealed class Reading
    {
        static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, Reading> known = new();

        readonly (SystemLanguage Language, string[] Texts)[] languages;

        Reading(string table)
        {
            languages = [.. Parse(table).Select(l => (l.language, l.texts.ToArray()))];
            Faults = Check(table);
        }

        /// <summary>The faults of the table (<see cref="Check"/>).</summary>
        public IReadOnlyList<string> Faults { get; }

        public static Reading Of(string table) => known.GetValue(table, static t => new Reading(t));

        /// <summary>The language columns as <see cref="Parse"/> gives them: new lists, the manager's own to change.</summary>
        public List<LanguageManager.LanguageSupported> NewLanguages()
        {
            var result = new List<LanguageManager.LanguageSupported>(languages.Length);
            foreach (var (language, texts) in languages) result.Add(new LanguageManager.LanguageSupported { language = language, texts = [.. texts] });
            return result;
        }
    }

    /// <summary>Largest table read, in bytes.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Reads "localization.csv" of the content folder (or of <paramref name="contentRoot"/>): a plain
    /// UTF-8 file of at most <see cref="MaxFileBytes"/>, read again only when it changed since its last read.
    /// </summary>
    public static string Load(string? contentRoot = null)
    {
        var path = ContentFolder.File(FileName, contentRoot);
        try { return Engine.ContentCache.Read(path, "localization text", p => Engine.RegularFile.ReadAllText(p, MaxFileBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"The localization table '{path}' cannot be read: {e.Message}", e);
        }
    }
}
