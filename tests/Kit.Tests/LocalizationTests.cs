/*
 * Checks how a comma-separated localization table becomes one text list per language, and how
 * LanguageManager and LanguageClient serve those texts. A text's number is its place in its
 * language's list, and the header cell is number 0. Some tests call LocalizationTable directly;
 * the others open a test world, create a manager from a table string, and then read texts through
 * the static GetText or the logged messages. GetText reads the first language column, so other
 * languages are checked through languagesSupported.
 */
using Engine;
using Kelvra;

namespace Kit.Tests;

public class LocalizationTests
{
    /// <summary>
    /// The table is set in the initializer because tests read the parsed languages right after this
    /// call, without running a frame.
    /// </summary>
    static LanguageManager Manager(string table) =>
        new GameObject("LanguageManager").AddComponent(new LanguageManager { localizationText = table });

    /// <summary>
    /// Rows end at the line feed alone, so with Windows line ends the carriage return stays on the
    /// last cell. Trimming serves only to recognise the language; the stored header cell keeps its
    /// spaces. The keys in the first column play no part in the lookup.
    /// </summary>
    [Fact]
    public void Header_languages_trimmed_and_numeric_texts_from_the_first_language_column()
    {
        using var w = new SessionTestWorld();
        var m = Manager("Key, English , French\r\n1_k,Hello,Bonjour\r\n2_k,Bye,Salut\r\n");

        Assert.Equal([SystemLanguage.English, SystemLanguage.French], m.languagesSupported.Select(l => l.language));
        Assert.Equal(" English ", LanguageManager.GetText(0));   // the header cell itself, verbatim
        Assert.Equal("Hello", LanguageManager.GetText(1));
        Assert.Equal("Salut\r", m.languagesSupported[1].texts[2]);   // carriage return kept on the last cell
    }

    [Fact]
    public void Managers_given_one_table_text_share_its_reading_but_each_keeps_its_own_lists_and_warnings()
    {
        // A row without its English cell and a quoted cell: two faults to warn about in every world.
        var table = "Key,English,French\n1_k,Hello,Bonjour\n2_k\n3_k,\"Bye\",Salut\n";
        var seen = new List<(List<string> Texts, List<string?> Warnings)>();
        for (var world = 0; world < 2; world++)
        {
            using var w = new SessionTestWorld();
            var m = Manager(table);
            // The spreads copy texts and warnings into new lists. Without the copies, the edits
            // below would also change what was recorded for this world, and the later comparison
            // would prove nothing.
            seen.Add(([.. m.languagesSupported.SelectMany(l => l.texts)], [.. w.Host.Messages(LogLevel.Warning)]));
            // This world's own lists: the next world must not see it.
            m.languagesSupported[0].texts[1] = "changed";
            m.languagesSupported[1].texts.Clear();
        }
        Assert.Equal(seen[0].Texts, seen[1].Texts);
        Assert.Equal(LocalizationTable.Parse(table).SelectMany(l => l.texts), seen[1].Texts);
        Assert.Equal(2, seen[0].Warnings.Count);
        Assert.Equal(seen[0].Warnings, seen[1].Warnings);
        Assert.Equal(LocalizationTable.Check(table), LocalizationTable.Reading.Of(table).Faults);
        // Asking twice with the same text must return the same object, which shows the reading is
        // kept and not made again.
        Assert.Same(LocalizationTable.Reading.Of(table), LocalizationTable.Reading.Of(table));
    }

    /// <summary>
    /// Names must match in case, but spaces and tabs around them are ignored. A whole number counts
    /// as a language even when no member has that value, as with 99. A refused cell leaves the
    /// default value in the out parameter.
    /// </summary>
    [Theory]
    [InlineData("English", true, SystemLanguage.English)]
    [InlineData("  French\t", true, SystemLanguage.French)]
    [InlineData("14", true, SystemLanguage.French)]
    [InlineData("99", true, (SystemLanguage)99)]
    [InlineData("english", false, default(SystemLanguage))]
    [InlineData("Key", false, default(SystemLanguage))]
    [InlineData("", false, default(SystemLanguage))]
    [InlineData("2.5", false, default(SystemLanguage))]
    public void Header_cell_recognition(string cell, bool isLanguage, SystemLanguage expected)
    {
        Assert.Equal(isLanguage, LocalizationTable.TryLanguage(cell, out var language));
        Assert.Equal(expected, language);
    }

    /// <summary>
    /// Walking the rows again for each of the 15,001 language columns would take about 2.85 billion
    /// row visits, so the table's shape punishes a reader that works column by column. Each of the
    /// 189,999 rows below the header is short and counts as one fault. The report names five
    /// missing languages and sums up the other 15,000 - 5 = 14,995.
    /// </summary>
    [Fact]
    public void A_header_of_fifteen_thousand_number_columns_costs_one_reading_of_the_table_and_a_bounded_report()
    {
        // 1.5 MB, within the table's limit: "1" is the number of Arabic; every row reaches only the English column.
        const int numbers = 15_000, rows = 190_000;
        var table = new System.Text.StringBuilder("Key,English");
        for (var i = 0; i < numbers; i++) table.Append(",1");
        table.Append('\n');
        for (var r = 1; r < rows; r++) table.Append("t,text").Append(r % 10).Append('\n');
        var text = table.ToString();
        Assert.InRange(text.Length, 1_000_000, (int)LocalizationTable.MaxFileBytes);

        var languages = LocalizationTable.Parse(text);
        Assert.Equal(numbers + 1, languages.Count);
        Assert.Equal(rows, languages[0].texts.Count);          // the header and every row (the empty one after the last line feed has no English cell)
        Assert.Equal("text3", languages[0].texts[3]);
        Assert.Equal(["1"], languages[^1].texts);              // only the header reaches the number columns

        var report = LocalizationTable.Check(text);
        Assert.InRange(report.Count, 1, LocalizationTable.MaxMessages + 2);
        Assert.Equal("localization.csv row 1 (line 2): 2 cells, no cell for Arabic, Arabic, Arabic, Arabic, Arabic and 14995 more; every later Arabic, Arabic, Arabic, Arabic, Arabic and 14995 more text moves up by one number", report[0]);
        Assert.Contains($"{rows - 1 - LocalizationTable.MaxMessages} more faults of these kinds are not listed", report[^1]);
    }

    /// <summary>
    /// Row b has no cell for either language, so it adds nothing to their lists. C therefore gets
    /// number 2, although it stands on row 3.
    /// </summary>
    [Fact]
    public void A_short_row_is_skipped_and_later_texts_move_up_by_one()
    {
        var languages = LocalizationTable.Parse("Key,English,French\na,A,a\nb\nc,C,c");
        Assert.Equal(["English", "A", "C"], languages[0].texts);
        Assert.Equal(["French", "a", "c"], languages[1].texts);
    }

    /// <summary>
    /// The first client names no target, and its text lands in the UIText on the child, which is
    /// added before the client. The second client names two targets and must fill both.
    /// </summary>
    [Fact]
    public void Labels_get_their_text_underscores_become_line_breaks_and_both_targets_are_filled()
    {
        using var w = new SessionTestWorld();
        Manager("Key,English\n1,one_two_three\n2,plain");
        var found = new GameObject("found");
        var child = found.AddChild("label", go => go.AddComponent<UIText>());
        found.AddComponent(new LanguageClient { id = 1, isReplaceUnderscores = true });
        var plain = new UIText();
        var rich = new UIText();
        var both = new GameObject("both");
        both.AddComponent(plain);
        both.AddComponent(rich);
        both.AddComponent(new LanguageClient { id = 2, txt = plain, txtPro = rich });
        w.Host.Frame();

        Assert.Equal("one\ntwo\nthree", child.GetComponent<UIText>()!.Text);
        Assert.Equal(("plain", "plain"), (plain.Text, rich.Text));
    }

    [Theory]
    [InlineData("Key,Notes\n1,a", "names no language column")]
    [InlineData("Key,English\n1,a\n2,b", "the game needs text numbers 15, 19, 53, 54, 74")]
    public void A_table_the_game_cannot_use_is_reported_and_a_missing_text_is_empty_with_one_error(string table, string expected)
    {
        using var w = new SessionTestWorld();
        Manager(table);
        Assert.Contains(w.Host.Messages(LogLevel.Error), m => m.Contains(expected));
        // Counted after the manager's own report, so the difference comes from the two lookups
        // alone. They ask for the same number and together add one error.
        var before = w.Host.Messages(LogLevel.Error).Count();
        Assert.Equal("", LanguageManager.GetText(53));
        Assert.Equal("", LanguageManager.GetText(53));
        Assert.Equal(before + 1, w.Host.Messages(LogLevel.Error).Count());
    }

    /// <summary>
    /// English must come first because GetText serves the first language. Text 74 is a format
    /// string that takes the world number. The French texts are read from the second list directly,
    /// so a gap there is found too.
    /// </summary>
    [Fact]
    public void The_shipped_table_has_english_then_french_and_every_text_the_code_asks_for()
    {
        using var w = new SessionTestWorld();
        var m = Manager(LocalizationTable.Load(SessionSettingsTests.RepoContent()));
        Assert.Equal([SystemLanguage.English, SystemLanguage.French], m.languagesSupported.Select(l => l.language));
        Assert.Empty(w.Host.Messages(LogLevel.Error));
        Assert.Equal("World 3", string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageManager.GetText(74), 3));
        Assert.All(LocalizationTable.RequiredTexts, n => Assert.NotEqual("", LanguageManager.GetText(n)));
        Assert.All(LocalizationTable.RequiredTexts, n => Assert.NotEqual("", m.languagesSupported[1].texts[n]));
    }
}
