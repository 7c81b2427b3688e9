using System.Globalization;
using System.Text;
using CsCheck;
using Engine;
using Kelvra;

namespace Kit.Tests;

/// <summary>
/// Whatever lies in "Save.s", the game boots: with the record it holds when that is readable
/// (a field that is not reset to its default, with a warning naming it, and a copy kept aside),
/// otherwise with a fresh record, the unreadable bytes kept aside next to it and one warning
/// naming both files. Nothing throws and no byte of the player's file is lost.
/// </summary>
public class SaveFuzzTests
{
    /// <summary>What one boot on a given file did.</summary>
    sealed record Boot(SaveContainer Record, bool KeptAside, string[] Warnings, string[] Errors);

    /// <summary>
    /// Boots a save manager on a data folder whose "Save.s" holds <paramref name="content"/> and
    /// checks what must hold for any content: the boot does not throw, the record is one the game
    /// can play, and the bytes are either still in "Save.s" (read) or, byte for byte, in the one
    /// file kept aside (unreadable, fresh record, a warning naming both files).
    /// </summary>
    static Boot BootOn(byte[] content)
    {
        using var w = new SessionTestWorld();
        File.WriteAllBytes(w.SavePath, content);
        w.BootSave();   // rethrows anything the boot throws

        var r = SaveManager.saveContainer;
        Assert.NotNull(r);
        Assert.NotNull(r.settings);
        Assert.NotNull(r.progression);
        Assert.Equal("1.2.3", r.appVersion);
        Assert.True(r.progression.level >= 1);
        Assert.True(float.IsFinite(r.progression.levelDuration) && r.progression.levelDuration >= 0f);

        var aside = Directory.GetFiles(w.Host.DataDir, "Save.s.damaged-*");
        var warnings = w.Host.Messages(LogLevel.Warning).ToArray();
        var errors = w.Host.Messages(LogLevel.Error).ToArray();
        Assert.Empty(errors);
        Assert.Empty(Directory.GetFiles(w.Host.DataDir, "*.tmp"));
        if (aside.Length == 0)
        {
            Assert.Equal(content, File.ReadAllBytes(w.SavePath));   // read and left as it was
            Assert.False(r.isFirstLaunch);
            Assert.DoesNotContain(warnings, m => m.Contains("could not be read"));
            return new Boot(r, false, warnings, errors);
        }
        var kept = Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(kept));
        if (File.Exists(w.SavePath))
        {
            // Read with some fields reset: the file stays as it was, a copy is kept aside, each field is named.
            Assert.Equal(content, File.ReadAllBytes(w.SavePath));
            Assert.False(r.isFirstLaunch);
            Assert.Contains(warnings, m => m.Contains($"kept as '{kept}'"));
            Assert.Contains(warnings, m => m.Contains("starts again from its default"));
            return new Boot(r, true, warnings, errors);
        }
        AssertFresh(r);
        var warning = Assert.Single(warnings);
        Assert.Contains($"'{w.SavePath}' could not be read (", warning);
        Assert.Contains($"kept as '{kept}'", warning);
        return new Boot(r, true, warnings, errors);
    }

    static void AssertFresh(SaveContainer r) =>
        Assert.Equal(Fields(new SaveContainer { appVersion = "1.2.3" }), Fields(r));

    /// <summary>Every field of a record but the two the boot always sets (version and first launch).</summary>
    static string Fields(SaveContainer r) => string.Join('|',
        r.noads, r.isGdprAccepted, r.listenToGdprEvent, r.settings.isVibrationsOn, r.settings.isSoundsOn,
        r.progression.highScore, r.progression.coins, r.progression.level,
        r.progression.levelDuration.ToString("R", CultureInfo.InvariantCulture));

    static byte[] Bytes(SaveContainer r)
    {
        var dir = Directory.CreateTempSubdirectory("fizzo-fuzz-").FullName;
        try
        {
            var path = Path.Combine(dir, "Save.s");
            r.Save(path);
            return File.ReadAllBytes(path);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Records the game can write: any flags, any counts, a level from 1, a finite non-negative duration.</summary>
    internal static readonly Gen<SaveContainer> Records =
        Gen.Select(Gen.Bool.Array[5], Gen.Int, Gen.Long, Gen.Int[1, int.MaxValue], Gen.Float[0f, 1e6f], Gen.String[Gen.Char.AlphaNumeric, 0, 12],
            (flags, high, coins, level, duration, version) => new SaveContainer
            {
                appVersion = version,
                noads = flags[0],
                isGdprAccepted = flags[1],
                listenToGdprEvent = flags[2],
                isFirstLaunch = true,
                settings = new SaveContainer.Settings { isVibrationsOn = flags[3], isSoundsOn = flags[4] },
                progression = new SaveContainer.Progression { highScore = high, coins = coins, level = level, levelDuration = duration },
            });

    [Fact]
    public void Random_bytes_boot_with_a_fresh_record_and_the_file_kept_aside()
    {
        // Mostly noise, sometimes noise behind the start of a real document, so that the reader
        // gets past the declaration now and then.
        var prefix = Encoding.UTF8.GetBytes("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<SaveContainer>");
        var gen = Gen.Select(Gen.Bool, Gen.Byte.Array[0, 600], (withPrefix, noise) => withPrefix ? [.. prefix, .. noise] : noise);
        gen.Sample(bytes =>
        {
            var boot = BootOn(bytes);
            // Noise behind an open root element can never close it with a well-formed record.
            if (bytes.Length >= prefix.Length && bytes.AsSpan(0, prefix.Length).SequenceEqual(prefix)) Assert.True(boot.KeptAside);
        }, iter: FuzzRuns.Of(400), threads: 1);
    }

    [Fact]
    public void A_written_record_is_read_back_whole_and_any_truncation_of_it_is_kept_aside()
    {
        Gen.Select(Records, Gen.Double[0, 1]).Sample((record, cut) =>
        {
            var bytes = Bytes(record);
            var whole = BootOn(bytes);
            Assert.False(whole.KeptAside);
            Assert.Equal(Fields(record), Fields(whole.Record));
            Assert.Empty(whole.Warnings);

            var length = (int)(cut * (bytes.Length - 1));   // strictly shorter than the document
            Assert.True(BootOn(bytes[..length]).KeptAside);
        }, iter: FuzzRuns.Of(150), threads: 1);
    }

    /// <summary>Texts a field may hold in a hand-edited or damaged file, with the value the game must read (null: unreadable).</summary>
    static readonly (string Text, object? Value)[] IntTexts =
    [
        ("7", 7), (" 42 ", 42), ("-3", -3), ("2147483647", int.MaxValue), ("-2147483648", int.MinValue),
        ("2147483648", null), ("99999999999999999999999999", null), ("1.5", null), ("1e3", null), ("abc", null),
        ("", null), ("0x10", null), ("true", null),
    ];

    static readonly (string Text, object? Value)[] LongTexts =
    [
        ("5000000000", 5_000_000_000L), ("-1", -1L), ("9223372036854775807", long.MaxValue),
        ("9223372036854775808", null), ("1" + new string('0', 400), null), ("12.0", null), ("many", null), ("", null),
    ];

    static readonly (string Text, object? Value)[] BoolTexts =
    [
        ("true", true), ("false", false), ("1", true), ("0", false), (" true ", true),
        ("True", null), ("yes", null), ("2", null), ("", null),
    ];

    /// <summary>Floats: infinities and NaN are read, then put back to 0 by the boot with a warning (marked by NaN here).</summary>
    static readonly (string Text, object? Value)[] FloatTexts =
    [
        ("0", 0f), ("12.5", 12.5f), ("1E-07", 1e-7f), ("3.4028235E+38", float.MaxValue), ("-0", -0f),
        ("1e400", float.NaN), ("-1e400", float.NaN), ("INF", float.NaN), ("-INF", float.NaN), ("NaN", float.NaN), ("-2.5", float.NaN),
        ("Infinity", float.NaN), ("-Infinity", float.NaN), ("1,5", null), ("abc", null), ("", null), ("0x1p3", null),
    ];

    static readonly (string Field, (string Text, object? Value)[] Texts)[] FieldTexts =
    [
        ("noads", BoolTexts), ("isGdprAccepted", BoolTexts), ("listenToGdprEvent", BoolTexts),
        ("settings/isVibrationsOn", BoolTexts), ("settings/isSoundsOn", BoolTexts),
        ("progression/highScore", IntTexts), ("progression/coins", LongTexts), ("progression/level", IntTexts),
        ("progression/levelDuration", FloatTexts),
    ];

    [Fact]
    public void Well_formed_documents_with_wrong_types_and_huge_numbers_keep_every_readable_field()
    {
        // Each field is absent (1 in 10), unreadable (1 in 12) or readable, with a text of its
        // table; the expected record follows from the table: an unreadable field keeps its default,
        // the others are read, and the file is copied aside whenever a field was reset.
        var gen = Gen.Int[0, 11_999].Array[FieldTexts.Length];
        gen.Sample(picks =>
        {
            var expected = new SaveContainer { appVersion = "1.2.3" };
            var readable = true;
            var warnings = 0;
            var settings = new StringBuilder();
            var progression = new StringBuilder();
            var top = new StringBuilder();
            for (var i = 0; i < FieldTexts.Length; i++)
            {
                var (field, texts) = FieldTexts[i];
                var kind = picks[i] % 120;
                if (kind < 12) continue;   // absent: the fresh default stays
                var wanted = texts.Where(t => (t.Value is null) == (kind < 22)).ToArray();
                var (text, value) = wanted[picks[i] / 120 % wanted.Length];
                var name = field[(field.IndexOf('/') + 1)..];
                var target = field.StartsWith("settings/") ? settings : field.StartsWith("progression/") ? progression : top;
                target.Append($"<{name}>{System.Security.SecurityElement.Escape(text)}</{name}>");
                if (value is null) { readable = false; warnings++; continue; }   // reset to its default, named in a warning
                switch (name)
                {
                    case "noads": expected.noads = (bool)value; break;
                    case "isGdprAccepted": expected.isGdprAccepted = (bool)value; break;
                    case "listenToGdprEvent": expected.listenToGdprEvent = (bool)value; break;
                    case "isVibrationsOn": expected.settings.isVibrationsOn = (bool)value; break;
                    case "isSoundsOn": expected.settings.isSoundsOn = (bool)value; break;
                    case "highScore": expected.progression.highScore = (int)value; break;
                    case "coins": expected.progression.coins = (long)value; break;
                    case "level":
                        var level = (int)value;
                        if (level < 1) { warnings++; level = 1; }
                        expected.progression.level = level;
                        break;
                    case "levelDuration":
                        var duration = (float)value;
                        if (float.IsNaN(duration)) { warnings++; duration = 0f; }
                        expected.progression.levelDuration = duration;
                        break;
                }
            }
            var xml = $"<?xml version=\"1.0\" encoding=\"utf-8\"?><SaveContainer>{top}<settings>{settings}</settings><progression>{progression}</progression></SaveContainer>";

            var boot = BootOn(Encoding.UTF8.GetBytes(xml));

            Assert.Equal(!readable, boot.KeptAside);
            Assert.Equal(Fields(expected), Fields(boot.Record));
            Assert.Equal(warnings + (readable ? 0 : 1), boot.Warnings.Length);   // and one naming the copy kept aside
        }, iter: FuzzRuns.Of(400), threads: 1);
    }

    [Theory]
    // (what, document, read?)
    [InlineData("unknown elements nested 40000 deep", "<SaveContainer><junk>{open}x{close}</junk><progression><level>5</level></progression></SaveContainer>", true)]
    [InlineData("known names nested in themselves", "<SaveContainer><settings>{openSettings}{closeSettings}</settings><progression><level>5</level></progression></SaveContainer>", true)]
    [InlineData("nesting that never closes", "<SaveContainer><junk>{open}", false)]
    [InlineData("nil record", "<SaveContainer xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xsi:nil=\"true\"/>", false)]
    [InlineData("nil groups", "<SaveContainer xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"><settings xsi:nil=\"true\"/><progression xsi:nil=\"true\"/><appVersion xsi:nil=\"true\"/></SaveContainer>", true)]
    [InlineData("foreign type", "<SaveContainer xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xsi:type=\"Settings\"/>", false)]
    [InlineData("unsupported encoding", "<?xml version=\"1.0\" encoding=\"x-no-such-encoding\"?><SaveContainer/>", false)]
    [InlineData("utf-16 declared over utf-8 bytes", "<?xml version=\"1.0\" encoding=\"utf-16\"?><SaveContainer/>", false)]
    [InlineData("control character", "<SaveContainer><appVersion>a\u0001b</appVersion></SaveContainer>", false)]
    [InlineData("character reference outside xml", "<SaveContainer><appVersion>&#0;</appVersion></SaveContainer>", false)]
    [InlineData("two roots", "<SaveContainer/><SaveContainer/>", false)]
    public void Odd_documents_never_throw_and_are_read_or_kept_aside(string what, string document, bool read)
    {
        const int depth = 40_000;   // deep, and still within the largest save file read
        var xml = document
            .Replace("{open}", string.Concat(Enumerable.Repeat("<a>", depth)))
            .Replace("{close}", string.Concat(Enumerable.Repeat("</a>", depth)))
            .Replace("{openSettings}", string.Concat(Enumerable.Repeat("<settings>", depth)))
            .Replace("{closeSettings}", string.Concat(Enumerable.Repeat("</settings>", depth)));
        var boot = BootOn(Encoding.UTF8.GetBytes(xml));
        Assert.True(read != boot.KeptAside, what);
        if (read && document.Contains("<level>5</level>")) Assert.Equal(5, boot.Record.progression.level);
    }

    [Theory]
    [InlineData("internal entity", "<!DOCTYPE SaveContainer [<!ENTITY v \"6.6.6\">]><SaveContainer><appVersion>&v;</appVersion></SaveContainer>")]
    [InlineData("entity expansion bomb", "<!DOCTYPE SaveContainer [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\"><!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\"><!ENTITY e \"&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;\"><!ENTITY f \"&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;\"><!ENTITY g \"&f;&f;&f;&f;&f;&f;&f;&f;&f;&f;\"><!ENTITY h \"&g;&g;&g;&g;&g;&g;&g;&g;&g;&g;\">]><SaveContainer><appVersion>&h;</appVersion></SaveContainer>")]
    [InlineData("external entity", "<!DOCTYPE SaveContainer [<!ENTITY x SYSTEM \"{secret}\">]><SaveContainer><appVersion>&x;</appVersion></SaveContainer>")]
    [InlineData("external document type", "<!DOCTYPE SaveContainer SYSTEM \"{secret}\"><SaveContainer><appVersion>1</appVersion></SaveContainer>")]
    public void A_document_type_is_refused_never_expanded(string what, string document)
    {
        var secret = Path.Combine(Directory.CreateTempSubdirectory("fizzo-secret-").FullName, "secret.txt");
        File.WriteAllText(secret, "SECRET-VALUE");
        try
        {
            var boot = BootOn(Encoding.UTF8.GetBytes(document.Replace("{secret}", new Uri(secret).AbsoluteUri)));
            Assert.True(boot.KeptAside, what);
            Assert.Contains("DTD", boot.Warnings[0]);   // the reason says what was refused
        }
        finally { Directory.Delete(Path.GetDirectoryName(secret)!, true); }
    }
}
