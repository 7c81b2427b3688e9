/*
 * Checks which analytics events the game sends for level starts, wins and losses, and what becomes
 * of them. Setup boots a save at a chosen level and registers a RecordingAnalytics as the world's
 * service, so tests can compare the exact event list. The last tests use the LocalFileAnalytics
 * sink instead and look at its file and log messages. The level number and running duration in the
 * save supply each progression event's name and score.
 */
using System.Text.Json;
using Engine;
using Kelvra;
using Kelvra.Analytics;

namespace Kit.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// The save is booted first because the level is written into its container. The caller owns
    /// the returned world and must dispose it.
    /// </summary>
    static (SessionTestWorld, RecordingAnalytics) Setup(int level)
    {
        var w = new SessionTestWorld();
        w.BootSave();
        SaveManager.saveContainer.progression.level = level;
        var analytics = new RecordingAnalytics();
        w.Host.World.Services.Set<IAnalytics>(analytics);
        return (w, analytics);
    }

    /// <summary>
    /// Builds an expected event; a null score means that none was sent.
    /// </summary>
    static AnalyticsEvent Progression(AnalyticsProgressionStatus status, string name, int? score) => new("progression", status, name, score);

    [Fact]
    public void A_won_level_reports_start_with_score_0_and_complete_with_the_whole_seconds_then_the_next_level_name()
    {
        var (w, analytics) = Setup(1);
        using var _ = w;
        // Start has to clear this, or the win would report 99 + 42 = 141 seconds.
        SaveManager.saveContainer.progression.levelDuration = 99f;   // time spent on the start screen
        AnalyticsManager.LevelProgressionEvent(ProgressionStatus.Start);
        // The score drops the fraction: 42.7 seconds are reported as 42, not rounded to 43.
        w.Host.RunSeconds(42.7);
        AnalyticsManager.LevelProgressionEvent(ProgressionStatus.Complete);
        Assert.Equal(0f, SaveManager.saveContainer.progression.levelDuration);
        // Reporting a win does not advance the level, so the test does it; the next event's name
        // follows the saved number.
        SaveManager.saveContainer.progression.level = 2;
        AnalyticsManager.LevelProgressionEvent(ProgressionStatus.Start);

        Assert.Equal(
            [Progression(AnalyticsProgressionStatus.Start, "Level1", 0), Progression(AnalyticsProgressionStatus.Complete, "Level1", 42),
             Progression(AnalyticsProgressionStatus.Start, "Level2", 0)],
            analytics.Events);
    }

    /// <summary>
    /// A failure reports the time so far, 3.5 seconds as 3, but leaves the duration alone. The next
    /// Start sends score 0 again under the same level name.
    /// </summary>
    [Fact]
    public void A_lost_level_reports_fail_keeps_the_duration_running_and_the_retry_starts_the_same_level()
    {
        var (w, analytics) = Setup(7);
        using var _ = w;
        AnalyticsManager.LevelProgressionEvent(ProgressionStatus.Start);
        w.Host.RunSeconds(3.5);
        AnalyticsManager.LevelProgressionEvent(ProgressionStatus.Fail);
        // A range, because the duration is summed from frame steps.
        Assert.InRange(SaveManager.saveContainer.progression.levelDuration, 3.4f, 3.6f);   // not reset by a failure
        AnalyticsManager.LevelProgressionEvent(ProgressionStatus.Start);

        Assert.Equal(
            [Progression(AnalyticsProgressionStatus.Start, "Level7", 0), Progression(AnalyticsProgressionStatus.Fail, "Level7", 3),
             Progression(AnalyticsProgressionStatus.Start, "Level7", 0)],
            analytics.Events);
    }

    /// <summary>
    /// Level 30 is the last one reported. Beyond it, custom and design events are dropped too, and
    /// a Start does not touch the duration, which keeps its 5 seconds.
    /// </summary>
    [Theory]
    // (level, sent?)
    [InlineData(30, true)]
    [InlineData(31, false)]
    [InlineData(500, false)]
    public void Nothing_is_sent_and_nothing_reset_past_level_30(int level, bool sent)
    {
        var (w, analytics) = Setup(level);
        using var _ = w;
        SaveManager.saveContainer.progression.levelDuration = 5f;
        AnalyticsManager.LevelProgressionEvent(ProgressionStatus.Start);
        AnalyticsManager.NewProgressionEvent(ProgressionStatus.Undefined, "custom");
        AnalyticsManager.NewDesignEvent("design:x");

        Assert.Equal(sent ? 3 : 0, analytics.Events.Count);
        Assert.Equal(sent ? 0f : 5f, SaveManager.saveContainer.progression.levelDuration);
        if (sent)
        {
            Assert.Equal(Progression(AnalyticsProgressionStatus.Undefined, "custom", null), analytics.Events[1]);
            Assert.Equal(new AnalyticsEvent("design", AnalyticsProgressionStatus.Undefined, "design:x", null), analytics.Events[2]);
        }
    }

    /// <summary>
    /// Statuses are cast by number to the service's enum, so a shifted value would report one
    /// outcome as another.
    /// </summary>
    [Fact]
    public void The_status_numbers_match_the_service_and_the_boot_sets_up_the_local_file_sink_when_there_is_no_service()
    {
        foreach (var s in Enum.GetValues<ProgressionStatus>())
            Assert.Equal(s.ToString(), ((AnalyticsProgressionStatus)s).ToString());

        // Setup is not used here: with no analytics service registered, Initialize installs the
        // file sink in the data folder.
        using var w = new SessionTestWorld();
        w.BootSave();
        AnalyticsManager.Initialize();
        var sink = Assert.IsType<LocalFileAnalytics>(w.Host.World.Services.Get<IAnalytics>());
        Assert.Equal(Path.Combine(w.Host.DataDir, "analytics.jsonl"), sink.FilePath);
        w.Host.RunSeconds(2.5);
        AnalyticsManager.LevelProgressionEvent(ProgressionStatus.Fail);
        // The quote and the line break must be escaped in the file, since each event takes one
        // line; unescaped, this one would break the count of 2.
        AnalyticsManager.NewDesignEvent("quote\"and\nline");

        var lines = LocalFileAnalytics.ReadLines(sink.FilePath);
        Assert.Equal(2, lines.Count);
        using var first = JsonDocument.Parse(lines[0]);
        var e = first.RootElement;
        // The new save is at level 1 and its duration ran for 2.5 seconds, giving a score of 2
        // even without a Start.
        Assert.Equal(("progression", "Fail", "Level1", 2), (e.GetProperty("kind").GetString(), e.GetProperty("status").GetString(), e.GetProperty("progression").GetString(), e.GetProperty("score").GetInt32()));
        Assert.True(DateTimeOffset.TryParse(e.GetProperty("time").GetString(), out _));
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("quote\"and\nline", second.RootElement.GetProperty("event").GetString());
        Assert.Contains("Analytics: progression Fail Level1 score 2", w.Host.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Both writes fail because a folder has the file's name. Neither call may throw, and only one
    /// warning is logged.
    /// </summary>
    [Fact]
    public void A_sink_that_cannot_write_warns_once_and_the_game_carries_on()
    {
        using var w = new SessionTestWorld();
        var dir = Directory.CreateDirectory(Path.Combine(w.Host.DataDir, "sink")).FullName;
        Directory.CreateDirectory(Path.Combine(dir, "analytics.jsonl"));   // a folder in the way
        var sink = new LocalFileAnalytics(dir);
        sink.DesignEvent("a");
        sink.DesignEvent("b");
        Assert.Single(w.Host.Messages(LogLevel.Warning));
    }
}
