/*
 * Each test puts something in the data folder of a new SessionTestWorld, boots with BootSave, and
 * then judges the outcome by three things: the record in the static SaveManager.saveContainer, the
 * messages the host logged, and what is on disk. The planted content must be in place before
 * BootSave, since the boot is what reads, copies aside or clears it. Several tests then call
 * SaveManager.Save(true), because a later write must respect the same files that the boot left
 * alone.
 */
using System.Diagnostics;
using Engine;
using Kelvra;
using TestSupport;

namespace Kit.Tests;

/// <summary>
/// What the player's files can hold besides a good save: one bad field, a planted link, a pipe,
/// temporary files of a killed game. None of them may cost the other fields, hang the boot or let
/// the save write anywhere but "Save.s".
/// </summary>
public class SaveSafetyTests
{
    /// <summary>
    /// The closing quotes set the indentation that is stripped, so the text starts with the XML
    /// declaration at its very first character, where XML requires it. The replacements below must
    /// match this text exactly.
    /// </summary>
    const string Record = """
        <?xml version="1.0" encoding="utf-8"?>
        <SaveContainer>
          <noads>true</noads>
          <settings><isVibrationsOn>false</isVibrationsOn><isSoundsOn>false</isSoundsOn></settings>
          <progression><highScore>5</highScore><coins>777</coins><level>6</level><levelDuration>2.5</levelDuration></progression>
        </SaveContainer>
        """;

    /// <summary>
    /// Each row swaps a piece of Record for a bad one and gives the name the warning must use. A
    /// good text missing from Record would leave the document unchanged, and the test would then
    /// fail for want of a copy kept aside.
    /// </summary>
    [Theory]
    [InlineData("<level>6</level>", "<level>99999999999</level>", "progression/level")]
    [InlineData("<coins>777</coins>", "<coins>lots</coins>", "progression/coins")]
    [InlineData("<isSoundsOn>false</isSoundsOn>", "<isSoundsOn>maybe</isSoundsOn>", "settings/isSoundsOn")]
    [InlineData("<noads>true</noads>", "<noads><x/></noads>", "noads")]
    [InlineData("<levelDuration>2.5</levelDuration>", "<levelDuration>1,5</levelDuration>", "progression/levelDuration")]
    // A whole record that does not fit: a hand edit's capital, a value where its fields belong.
    [InlineData("progression>", "Progression>", "Progression")]
    [InlineData("<progression><highScore>5</highScore><coins>777</coins><level>6</level><levelDuration>2.5</levelDuration></progression>", "<progression>lots</progression>", "progression")]
    [InlineData("<settings><isVibrationsOn>false</isVibrationsOn><isSoundsOn>false</isSoundsOn></settings>", "<settings>on</settings>", "settings")]
    public void One_field_that_does_not_fit_is_reset_with_a_warning_naming_it_the_others_are_kept_and_the_file_is_kept_aside(
        string good, string bad, string field)
    {
        using var w = new SessionTestWorld();
        // Replace changes every occurrence, so "progression>" turns both the opening and the
        // closing tag into "Progression>" and the document stays well formed.
        var content = Record.Replace(good, bad);
        File.WriteAllText(w.SavePath, content);
        w.BootSave();

        var r = SaveManager.saveContainer;
        var fresh = new SaveContainer();
        var expected = (noads: true, vib: false, snd: false, coins: 777L, level: 6, duration: 2.5f);
        // Starts from the values in Record and puts back the default only where the bad text sits.
        // With level 99999999999, too large for an int, only level becomes the default while coins
        // stay 777 and duration 2.5. A misnamed or unfit group loses all its fields at once. The
        // last arm serves "progression/levelDuration", so a new row needs an arm of its own.
        expected = field switch
        {
            "progression/level" => expected with { level = fresh.progression.level },
            "progression/coins" => expected with { coins = fresh.progression.coins },
            "settings/isSoundsOn" => expected with { snd = fresh.settings.isSoundsOn },
            "noads" => expected with { noads = fresh.noads },
            "Progression" or "progression" => expected with { coins = fresh.progression.coins, level = fresh.progression.level, duration = fresh.progression.levelDuration },
            "settings" => expected with { vib = fresh.settings.isVibrationsOn, snd = fresh.settings.isSoundsOn },
            _ => expected with { duration = fresh.progression.levelDuration },
        };
        Assert.Equal(expected, (r.noads, r.settings.isVibrationsOn, r.settings.isSoundsOn, r.progression.coins, r.progression.level, r.progression.levelDuration));
        Assert.False(r.isFirstLaunch);
        // The colon ties the match to the end of the name: "progression:" is not satisfied by a
        // warning about "progression/level:".
        Assert.Contains(w.Host.Messages(LogLevel.Warning), m => m.Contains(field + ":") && m.Contains(w.SavePath));
        var aside = Assert.Single(Directory.GetFiles(w.Host.DataDir, "Save.s.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(content, File.ReadAllText(w.SavePath));   // nothing written at boot

        // This save replaces the document in "Save.s", after which the copy kept aside is the one
        // place that still holds the text that did not fit. Hence it is compared once more.
        SaveManager.Save(true);
        Assert.Equal(r.progression.coins, SaveContainer.Load(w.SavePath).progression.coins);
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_link_planted_at_the_old_temporary_name_is_never_followed_nor_removed()
    {
        using var w = new SessionTestWorld();
        // The target lies outside the data folder, which is listed in full at the end, and its
        // GUID keeps runs from sharing a file.
        var victim = Path.Combine(Path.GetTempPath(), "fizzo-tests", $"victim-{Guid.NewGuid():N}.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(victim)!);
        File.WriteAllText(victim, "the player's own file");
        try
        {
            var link = w.SavePath + ".tmp";
            File.CreateSymbolicLink(link, victim);
            w.BootSave();
            // Starts at 2 because a fresh record has level 1, so every save has a new value to
            // show. Loading from disk after each one proves the write reached "Save.s" and not the
            // link's target.
            for (var level = 2; level <= 4; level++)
            {
                SaveManager.saveContainer.progression.level = level;
                SaveManager.Save(true);
                Assert.Equal(level, SaveContainer.Load(w.SavePath).progression.level);
            }
            Assert.Equal("the player's own file", File.ReadAllText(victim));
            // Writing through the link would have changed the victim's text, replacing the link
            // would change its target, and a temporary file left by a save would add a third entry
            // to the listing.
            Assert.Equal(victim, new FileInfo(link).LinkTarget);
            Assert.Equal(["Save.s", "Save.s.tmp"], Directory.GetFileSystemEntries(w.Host.DataDir).Select(Path.GetFileName).Order());
        }
        finally { File.Delete(victim); }
    }

    [Fact]
    public void Temporary_files_of_a_killed_game_are_cleared_at_boot_and_other_files_are_left_alone()
    {
        using var w = new SessionTestWorld();
        File.WriteAllText(w.SavePath, Record);
        // The name comes from the save code itself, so the leftover follows its naming. The other
        // file also starts with "Save.s." and ends in ".tmp", which shows that those two marks
        // alone do not get a file deleted.
        var stale = SaveContainer.TempName(w.SavePath);
        File.WriteAllText(stale, "<SaveContainer><progr");
        var notOurs = w.SavePath + ".mine.tmp";
        File.WriteAllText(notOurs, "kept");
        w.BootSave();
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(notOurs));
        Assert.Equal(777, SaveManager.saveContainer.progression.coins);
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("device link")]
    [InlineData("folder")]
    public async Task A_save_path_that_is_not_a_plain_file_is_never_opened_nor_replaced(string kind)
    {
        // Comes first because mkfifo and /dev/zero exist only on Unix-like systems.
        Needs.Unix();
        // On a thread of its own, so that a boot that hangs fails the test instead of the run.
        var run = Task.Run(() =>
        {
            using var w = new SessionTestWorld();
            switch (kind)
            {
                // Opening a pipe to read blocks until a writer appears, and /dev/zero never
                // reaches an end, so a boot that opened either could hang. Waiting for mkfifo
                // makes sure the pipe exists before the boot.
                case "fifo": Process.Start("mkfifo", w.SavePath).WaitForExit(); break;
                case "device link": File.CreateSymbolicLink(w.SavePath, "/dev/zero"); break;
                default: Directory.CreateDirectory(w.SavePath); break;
            }
            w.BootSave();
            SaveManager.Save(true);
            Assert.Equal(1, SaveManager.saveContainer.progression.level);
            Assert.Contains(w.Host.Messages(LogLevel.Error), m => m.Contains(w.SavePath) && m.Contains("cannot be used"));
            Assert.Equal(kind == "folder", Directory.Exists(w.SavePath));
            Assert.Equal(kind == "device link", new FileInfo(w.SavePath).LinkTarget is not null);
            // GetFiles leaves out directories, so the list is empty for "folder". In the other
            // cases only "Save.s" itself may appear, with no copy aside and no temporary file.
            Assert.DoesNotContain(Directory.GetFiles(w.Host.DataDir), f => Path.GetFileName(f) != "Save.s");
        });
        // Also rethrows a failed assertion from the task. On a timeout only the waiting ends; the
        // task itself is not stopped.
        await run.WaitAsync(TimeSpan.FromSeconds(20));   // a hung boot times out
    }

    [Fact]
    public void A_file_far_larger_than_any_save_is_kept_aside_unread()
    {
        using var w = new SessionTestWorld();
        // SetLength gives the size, one byte past the limit, without writing content. The stream
        // is closed before the boot needs the file.
        using (var f = File.Create(w.SavePath)) f.SetLength(SaveContainer.MaxFileBytes + 1);
        w.BootSave();
        Assert.True(SaveManager.saveContainer.isFirstLaunch);
        Assert.Single(Directory.GetFiles(w.Host.DataDir, "Save.s.damaged-*"));
    }
}
