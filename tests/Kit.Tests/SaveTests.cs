/*
 * Follows the save record from first launch through writing, reloading, throttling, failure and
 * closing. Most tests boot a SessionTestWorld and work on the static SaveManager.saveContainer;
 * the round trip uses SaveContainer alone with its own folder. Booting never writes, so a file at
 * the save path proves that a save went through. A forced save writes at once, while an unforced
 * one needs about ten seconds since the start or the last write, so RunSeconds has to come before
 * the Save it is meant to affect.
 */
using System.Text;
using Engine;
using Kelvra;

namespace Kit.Tests;

public class SaveTests
{
    /// <summary>
    /// Compared as a whole document, so a new field, another element order or a changed default in
    /// SaveContainer breaks the test. The version 1.2.3 is the running game's, filled in at boot.
    /// </summary>
    const string DefaultRecordXml = """
        <?xml version="1.0" encoding="utf-8"?>
        <SaveContainer xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <appVersion>1.2.3</appVersion>
          <noads>false</noads>
          <isGdprAccepted>true</isGdprAccepted>
          <listenToGdprEvent>true</listenToGdprEvent>
          <isFirstLaunch>true</isFirstLaunch>
          <settings>
            <isVibrationsOn>true</isVibrationsOn>
            <isSoundsOn>true</isSoundsOn>
          </settings>
          <progression>
            <highScore>0</highScore>
            <coins>0</coins>
            <level>1</level>
            <levelDuration>0</levelDuration>
          </progression>
        </SaveContainer>
        """;

    [Fact]
    public void First_launch_creates_a_default_record_without_writing_and_a_forced_save_writes_the_exact_document()
    {
        using var w = new SessionTestWorld();
        w.BootSave();

        var r = SaveManager.saveContainer;
        Assert.Equal(("1.2.3", false, true, true, true), (r.appVersion, r.noads, r.isGdprAccepted, r.listenToGdprEvent, r.isFirstLaunch));
        Assert.Equal((true, true), (r.settings.isVibrationsOn, r.settings.isSoundsOn));
        Assert.Equal((0, 0L, 1, 0f), (r.progression.highScore, r.progression.coins, r.progression.level, r.progression.levelDuration));
        Assert.False(File.Exists(w.SavePath));

        SaveManager.Save(true);
        var bytes = File.ReadAllBytes(w.SavePath);
        // Checked on the raw bytes, because File.ReadAllText would drop a mark silently. In UTF-8
        // the mark is EF BB BF.
        Assert.NotEqual(0xEF, bytes[0]);   // no byte-order mark
        // Line endings are normalised on both sides, so the platform's newline does not decide the
        // result.
        Assert.Equal(DefaultRecordXml.ReplaceLineEndings(), Encoding.UTF8.GetString(bytes).ReplaceLineEndings());
        Assert.Empty(Directory.GetFiles(w.Host.DataDir, "*.tmp"));
    }

    /// <summary>
    /// 12.345678 needs all eight digits, 0.1 must not grow a tail such as 0.100000001, and the last
    /// value is the largest float. The small and the large one switch to exponent form.
    /// </summary>
    [Theory]
    [InlineData(12.345678f, "12.345678")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(0.1f, "0.1")]
    [InlineData(3.4028235e38f, "3.4028235E+38")]
    public void Round_trip_keeps_every_field_and_writes_floats_in_their_shortest_invariant_form(float duration, string text)
    {
        var dir = Directory.CreateTempSubdirectory("fizzo-save-").FullName;
        try
        {
            var path = Path.Combine(dir, "Save.s");
            // Every field gets a value other than its default except isVibrationsOn, which stays
            // true. A field that was not written or not read would come back as its default and
            // show up below.
            var r = new SaveContainer { appVersion = "9.9", noads = true, isGdprAccepted = false, listenToGdprEvent = false, isFirstLaunch = false };
            r.settings.isSoundsOn = false;
            r.progression.highScore = -5;
            // Above the int limit of 2147483647, so the balance has to stay a long in both
            // directions.
            r.progression.coins = 5_000_000_000L;
            r.progression.level = 42;
            r.progression.levelDuration = duration;
            r.Save(path);

            Assert.Contains($"<levelDuration>{text}</levelDuration>", File.ReadAllText(path));
            var back = SaveContainer.Load(path);
            Assert.Equal(("9.9", true, false, false, false), (back.appVersion, back.noads, back.isGdprAccepted, back.listenToGdprEvent, back.isFirstLaunch));
            Assert.Equal((true, false), (back.settings.isVibrationsOn, back.settings.isSoundsOn));
            // The duration is compared without tolerance: the shortest form still parses back to
            // the same float.
            Assert.Equal((-5, 5_000_000_000L, 42, duration), (back.progression.highScore, back.progression.coins, back.progression.level, back.progression.levelDuration));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Second_launch_reads_the_file_with_or_without_a_byte_order_mark_missing_and_unknown_elements_tolerated(bool bom)
    {
        using var w = new SessionTestWorld();
        // Leaves out noads, settings, highScore and others, and adds futureField. Missing elements
        // must fall back to defaults and the unknown one must be skipped.
        var xml = """
            <?xml version="1.0" encoding="utf-8"?>
            <SaveContainer xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
              <appVersion>0.9</appVersion>
              <isFirstLaunch>true</isFirstLaunch>
              <futureField>7</futureField>
              <progression><coins>77</coins><level>4</level></progression>
            </SaveContainer>
            """;
        // With true, WriteAllText puts the byte-order mark before the XML declaration; with false
        // the file starts with the declaration itself.
        File.WriteAllText(w.SavePath, xml, new UTF8Encoding(bom));
        w.BootSave();

        var r = SaveManager.saveContainer;
        // Both values differ from the file, which says 0.9 and true: the boot sets the running
        // version and ends the first launch in memory only.
        Assert.Equal(("1.2.3", false), (r.appVersion, r.isFirstLaunch));
        Assert.Equal((true, true), (r.settings.isVibrationsOn, r.settings.isSoundsOn));   // no settings element: both on
        Assert.Equal((77L, 4), (r.progression.coins, r.progression.level));
        Assert.Contains("<appVersion>0.9</appVersion>", File.ReadAllText(w.SavePath));   // nothing written at boot
        // Gaps and unknown elements are not damage, so the player's log stays quiet.
        Assert.Empty(w.Host.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Text cut off inside a value, no bytes at all, well-formed XML with a foreign root, and a
    /// document type with an entity. The first argument only labels a failure.
    /// </summary>
    [Theory]
    [InlineData("damaged", "<SaveContainer><noads>tru")]
    [InlineData("empty", "")]
    [InlineData("wrong root", "<?xml version=\"1.0\"?><Other><level>3</level></Other>")]
    [InlineData("doctype", "<!DOCTYPE SaveContainer [<!ENTITY x \"y\">]><SaveContainer/>")]
    public void An_unreadable_file_is_kept_aside_with_a_warning_naming_both_files_and_the_game_starts_fresh(string what, string content)
    {
        using var w = new SessionTestWorld();
        File.WriteAllText(w.SavePath, content);
        w.BootSave();

        Assert.True(SaveManager.saveContainer.isFirstLaunch, what);
        Assert.Equal(1, SaveManager.saveContainer.progression.level);
        // Here the file is moved aside, not copied as with a single bad field, so the save path is
        // free until the next write.
        Assert.False(File.Exists(w.SavePath));
        var aside = Assert.Single(Directory.GetFiles(w.Host.DataDir, "Save.s.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(w.Host.Messages(LogLevel.Warning));
        // The closing quote matters: the kept file's path begins with the same characters, so
        // without it that path alone would satisfy the check.
        Assert.Contains(w.SavePath + "'", warning);
        Assert.Contains(aside, warning);

        SaveManager.Save(true);   // the fresh record is written; the kept file stays
        Assert.Equal(1, SaveContainer.Load(w.SavePath).progression.level);
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Theory]
    // (seconds run before, forced, written?)
    [InlineData(9.9, false, false)]
    [InlineData(10.1, false, true)]
    [InlineData(0.5, true, true)]
    public void Throttle_on_real_time_since_start(double seconds, bool forced, bool written)
    {
        // Since the boot writes nothing, the file's existence alone tells whether this save passed
        // the throttle. The cases put the limit between 9.9 and 10.1 seconds, and a forced save
        // ignores it at 0.5.
        using var w = new SessionTestWorld();
        w.BootSave();
        w.Host.RunSeconds(seconds);
        SaveManager.Save(forced);
        Assert.Equal(written, File.Exists(w.SavePath));
    }

    [Fact]
    public void A_forced_save_restarts_the_window_and_a_skipped_change_reaches_the_file_with_the_next_write()
    {
        using var w = new SessionTestWorld();
        w.BootSave();
        // The forced write at 20 s restarts the window, so the save at 23 s is skipped and the
        // file keeps 0 coins. At 30.2 s, 10.2 s after that write, the next one goes through.
        w.Host.RunSeconds(20);
        SaveManager.Save(true);
        SaveManager.saveContainer.progression.coins = 50;
        w.Host.RunSeconds(3);
        SaveManager.Save(false);
        Assert.Equal(0, SaveContainer.Load(w.SavePath).progression.coins);
        w.Host.RunSeconds(7.2);
        SaveManager.Save(false);
        // The coins were set once, before the skipped save: skipping drops only the write, and the
        // record in memory keeps the change.
        Assert.Equal(50, SaveContainer.Load(w.SavePath).progression.coins);
    }

    [Fact]
    public void A_save_held_back_by_the_throttle_is_written_when_the_game_closes()
    {
        using var w = new SessionTestWorld();
        w.BootSave();
        w.Host.RunSeconds(20);
        SaveManager.Save(true);
        SaveManager.saveContainer.progression.coins = 64;
        SaveManager.Save(false);                                 // held back: written 1 s ago
        // Shows that the save was postponed, so the 64 coins read below can only come from the
        // closing write.
        Assert.True(SaveManager.HasHeldBackSave);
        w.Host.World.Dispose();                                  // the window closes
        Assert.Equal(64, SaveContainer.Load(w.SavePath).progression.coins);
    }

    [Fact]
    public void Level_duration_grows_on_scaled_time_and_clear_then_save_writes_a_fresh_record()
    {
        using var w = new SessionTestWorld();
        w.BootSave();
        SaveManager.saveContainer.progression.level = 7;
        // Two real seconds at half speed add 1 to the duration. Had it grown on real time, it
        // would be 2.
        Time.TimeScale = 0.5f;
        w.Host.RunSeconds(2);
        Assert.Equal(1f, SaveManager.saveContainer.progression.levelDuration, 3);

        // Clear replaces level 7 by defaults in memory and fills in the version again; the forced
        // save then carries that to the file.
        SaveManager.Clear();
        SaveManager.Save(true);
        var back = SaveContainer.Load(w.SavePath);
        Assert.Equal((1, 0L, "1.2.3"), (back.progression.level, back.progression.coins, back.appVersion));
    }

    [Fact]
    public void A_failed_write_logs_an_error_keeps_the_record_and_the_old_file_and_the_next_write_retries()
    {
        using var w = new SessionTestWorld();
        w.BootSave();
        // A good file with level 2 has to exist first, so that the failed write has something to
        // lose.
        SaveManager.saveContainer.progression.level = 2;
        SaveManager.Save(true);
        // A file where the data folder was: the write cannot even start (even as root).
        var moved = w.Host.DataDir + ".moved";
        Directory.Move(w.Host.DataDir, moved);
        File.WriteAllText(w.Host.DataDir, "in the way");
        SaveManager.saveContainer.progression.level = 3;

        SaveManager.Save(true);

        // Save must report the failure through the log and not throw, or the test would end before
        // this line.
        var error = Assert.Single(w.Host.Messages(LogLevel.Error));
        Assert.Contains(w.Host.DataDir, error);
        // Memory keeps level 3 while the file in the moved folder still says 2, so nothing is lost
        // on either side.
        Assert.Equal(3, SaveManager.saveContainer.progression.level);
        Assert.Equal(2, SaveContainer.Load(Path.Combine(moved, "Save.s")).progression.level);

        // The blocking file has to go first, because Directory.Move fails if the target exists.
        File.Delete(w.Host.DataDir);
        Directory.Move(moved, w.Host.DataDir);
        SaveManager.Save(true);
        Assert.Equal(3, SaveContainer.Load(w.SavePath).progression.level);
        // Neither the failed attempt nor the retry leaves a temporary file behind.
        Assert.Equal(["Save.s"], Directory.GetFiles(w.Host.DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_data_folder_parent_is_created_and_a_second_save_manager_leaves_the_record_alone()
    {
        // The GUID folder cannot exist yet, so at least two levels have to be created before the
        // save is written.
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-tests", Guid.NewGuid().ToString("N"), "deeper");
        using var w = new SessionTestWorld(dataDir: dir);
        w.BootSave();
        var record = SaveManager.saveContainer;
        // Boots a second manager in the same world. It must remove itself and keep the first one's
        // record, down to the same object, as Assert.Same demands; an equal copy would not do.
        var second = w.BootSave();
        w.Host.Frame();
        Assert.Same(record, SaveManager.saveContainer);
        Assert.True(second.IsDestroyed);
        SaveManager.Save(true);
        Assert.True(File.Exists(Path.Combine(dir, "Save.s")));
    }
}
