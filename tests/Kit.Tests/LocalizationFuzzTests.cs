using CsCheck;
using Engine;
using Kelvra;

namespace Kit.Tests;

/// <summary>
/// Any localization table, however damaged, gives either a sound table (every language column
/// with exactly the cells of its column) or clear errors, and the texts are served without
/// anything escaping.
/// </summary>
public class LocalizationFuzzTests
{
    /// <summary>Cells: letters, digits, accents, spaces, tabs, carriage returns, never a separator.</summary>
    static readonly Gen<string> Cell = Gen.String[Gen.Char["ab Zé_\t\r7-{}\"'%;"], 0, 8];

    static readonly string[] NotLanguages = ["Key", "", "  ", "english", "ENGLISH", "2.5", "1e3", "0x1", "+", "-", "English French", "Englishh", "Notes", "\r"];

    /// <summary>A header cell and the language it names (null: an ordinary column).</summary>
    static readonly Gen<(string Cell, SystemLanguage? Language)> HeaderCell = Gen.Frequency(
        (3, Gen.Select(Gen.Enum<SystemLanguage>(), Gen.OneOf("", " ", "\t", "\r"), Gen.OneOf("", " ", "\r"),
            (l, before, after) => (before + l + after, (SystemLanguage?)l))),
        (1, Gen.Int[-1000, 1000].Select(n => (n.ToString(System.Globalization.CultureInfo.InvariantCulture), (SystemLanguage?)(SystemLanguage)n))),
        (3, Gen.OneOf(NotLanguages).Select(c => (c, (SystemLanguage?)null))),
        (2, Cell.Select(c => ("#" + c, (SystemLanguage?)null))));

    /// <summary>A table as a grid: a header, then rows of one or more cells (an empty line is one empty cell).</summary>
    static readonly Gen<((string Cell, SystemLanguage? Language)[] Header, string[][] Rows)> Grids =
        HeaderCell.Array[1, 5].SelectMany(header =>
            Gen.Int[1, header.Length + 1].SelectMany(width => Cell.Array[1, width]).Array[0, 110]
                .Select(rows => (header, rows)));

    static string Join((string Cell, SystemLanguage? Language)[] header, string[][] rows) =>
        string.Join('\n', new[] { string.Join(',', header.Select(h => h.Cell)) }.Concat(rows.Select(r => string.Join(',', r))));

    [Fact]
    public void Every_language_column_holds_exactly_the_cells_of_its_column_and_the_manager_serves_them_or_reports_clearly()
    {
        Grids.Sample(grid =>
        {
            var (header, rows) = grid;
            var table = Join(header, rows);
            var all = new[] { header.Select(h => h.Cell).ToArray() }.Concat(rows).ToArray();
            var expected = header.Select((h, c) => (h.Language, Column: c)).Where(x => x.Language is not null)
                .Select(x => (Language: x.Language!.Value, Texts: all.Where(r => r.Length > x.Column).Select(r => r[x.Column]).ToList()))
                .ToList();

            using var w = new SessionTestWorld();
            var m = new GameObject("LanguageManager").AddComponent(new LanguageManager { localizationText = table });

            Assert.Equal(expected.Select(e => e.Language), m.languagesSupported.Select(l => l.language));
            for (var i = 0; i < expected.Count; i++) Assert.Equal(expected[i].Texts, m.languagesSupported[i].texts);

            var usable = expected.Count > 0 && LocalizationTable.RequiredTexts.All(n => n < expected[0].Texts.Count);
            var errors = w.Host.Messages(LogLevel.Error).ToList();
            Assert.Equal(usable, errors.Count == 0);
            Assert.All(errors, e => Assert.StartsWith("localization.csv: ", e));
            if (expected.Count == 0) Assert.Contains("names no language column", Assert.Single(errors));

            // Every number is served: the text when the first language has it, otherwise "" and one error per number.
            var before = errors.Count;
            var served = expected.Count > 0 ? expected[0].Texts : [];
            int[] ids = [-1, 0, 1, 15, 74, served.Count - 1, served.Count, int.MaxValue, int.MinValue];
            foreach (var id in ids.Concat(ids))
                Assert.Equal(id >= 0 && id < served.Count ? served[id] : "", LanguageManager.GetText(id));
            Assert.Equal(ids.Distinct().Count(id => id < 0 || id >= served.Count), w.Host.Messages(LogLevel.Error).Count() - before);
        }, iter: FuzzRuns.Of(300), threads: 1);
    }

    [Fact]
    public void Any_text_parses_without_an_exception_into_cells_of_the_text()
    {
        // Raw text rich in separators, digits and language names, not built from a grid.
        var piece = Gen.Frequency(
            (6, Gen.Char[",\n\r \t0123456789-+aZé\0\uFFFF"].Select(c => c.ToString())),
            (1, Gen.Enum<SystemLanguage>().Select(l => l.ToString())),
            (1, Gen.OneOf("99999999999", "-0", "Key", "English,French")));
        piece.Array[0, 200].Select(string.Concat).Sample(text =>
        {
            var languages = LocalizationTable.Parse(text);
            var header = text.Split('\n')[0].Split(',');
            Assert.True(languages.Count <= header.Length);
            var cells = text.Split('\n').SelectMany(r => r.Split(',')).ToHashSet();
            foreach (var l in languages)
            {
                Assert.Contains(l.texts[0], header);
                Assert.True(LocalizationTable.TryLanguage(l.texts[0], out var named));
                Assert.Equal(named, l.language);
                Assert.All(l.texts, t => Assert.Contains(t, cells));
            }
            var problems = LocalizationTable.Problems(languages, "table");
            Assert.All(problems, p => Assert.StartsWith("table: ", p));
        }, iter: FuzzRuns.Of(1000), threads: 1);
    }
}
