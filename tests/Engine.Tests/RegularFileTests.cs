/*
 * Runs RegularFile and LocalFileAnalytics against real pipes, devices, links and plain files in a
 * fresh temporary folder, which a finally block deletes even when an assertion fails. Reading is
 * judged by WhyNotRegular, which returns a reason or null, and by the IOException that
 * ReadAllBytes and ReadAllText throw. Writing is judged by what lands on disk and by the warnings
 * captured from the log. Work that could block on a pipe runs in a task with a 20 second limit, so
 * a mistake there fails the test instead of hanging the run.
 */
using System.Diagnostics;
using System.Text;
using TestSupport;

namespace Engine.Tests;

/// <summary>Files the game reads may be anything: only plain files are opened, and never read past a limit.</summary>
public class RegularFileTests
{
    [SkippableFact]
    public async Task Pipes_devices_links_to_them_and_folders_are_refused_without_being_opened()
    {
        Needs.Unix();
        var dir = Directory.CreateTempSubdirectory("fizzo-files-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "level.json");
            // The pipe must exist before the checks start, or the path would be reported as
            // missing.
            Process.Start("mkfifo", fifo).WaitForExit();
            var device = Path.Combine(dir, "endless.json");
            File.CreateSymbolicLink(device, "/dev/zero");
            // The device is reached both through a link and directly, so the reason has to
            // describe the link's target.
            var cases = new (string Path, string Why)[] { (fifo, "named pipe"), (device, "device"), (dir, "folder"), ("/dev/null", "device") };
            // A pipe opened for reading would wait for a writer for ever: the whole check runs against a clock.
            await Task.Run(() =>
            {
                foreach (var (path, why) in cases)
                {
                    Assert.Contains(why, RegularFile.WhyNotRegular(path));
                    // /dev/null reads as empty and would fit within the limit, so only a check of
                    // the file's kind can make this throw.
                    var e = Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(path, 1000));
                    Assert.Contains(path, e.Message);
                }
            }).WaitAsync(TimeSpan.FromSeconds(20));
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public async Task Analytics_never_write_into_a_pipe_standing_where_their_file_should_be()
    {
        Needs.Unix();
        var dir = Directory.CreateTempSubdirectory("fizzo-files-").FullName;
        try
        {
            Process.Start("mkfifo", Path.Combine(dir, LocalFileAnalytics.DefaultFileName)).WaitForExit();
            var warnings = await Task.Run(() =>
            {
                using var capture = Log.Capture();
                var analytics = new LocalFileAnalytics(dir);
                analytics.DesignEvent("first");
                analytics.DesignEvent("second");
                // The messages are copied to a list before the capture is disposed at the end of
                // the lambda.
                return capture.Messages(LogLevel.Warning).ToList();
            }).WaitAsync(TimeSpan.FromSeconds(20));   // opening the pipe for writing would wait for a reader for ever
            // Two events must give one warning in total, not one each.
            Assert.Contains("named pipe", Assert.Single(warnings));
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void Analytics_never_write_through_a_link_planted_at_their_file()
    {
        Needs.Unix();
        var dir = Directory.CreateTempSubdirectory("fizzo-files-").FullName;
        try
        {
            var victim = Path.Combine(dir, "notes.txt");
            File.WriteAllText(victim, "mine");
            // The target is a plain file, so a check that follows links would accept it; the link
            // itself has to be noticed.
            File.CreateSymbolicLink(Path.Combine(dir, LocalFileAnalytics.DefaultFileName), victim);
            using var capture = Log.Capture();
            var analytics = new LocalFileAnalytics(dir);
            analytics.DesignEvent("first");
            analytics.DesignEvent("second");
            Assert.Equal("mine", File.ReadAllText(victim));
            Assert.Contains("it is a link", Assert.Single(capture.Messages(LogLevel.Warning)));
            // A plain file there is appended to, as always.
            File.Delete(Path.Combine(dir, LocalFileAnalytics.DefaultFileName));
            // The same instance recovers once the link is gone. The count of 2 shows that the
            // first two events were dropped, not held back and written later.
            analytics.DesignEvent("third");
            analytics.DesignEvent("fourth");
            Assert.Equal(2, LocalFileAnalytics.ReadLines(Path.Combine(dir, LocalFileAnalytics.DefaultFileName)).Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_plain_file_or_a_link_to_one_is_read_up_to_the_limit_and_refused_past_it()
    {
        var dir = Directory.CreateTempSubdirectory("fizzo-files-").FullName;
        try
        {
            var file = Path.Combine(dir, "a.txt");
            File.WriteAllBytes(file, new byte[10_000]);
            var link = Path.Combine(dir, "b.txt");
            File.CreateSymbolicLink(link, file);
            Assert.Null(RegularFile.WhyNotRegular(link));
            // The limit is inclusive: 10,000 bytes pass at 10,000 and fail at 9,999. Unlike the
            // analytics writer, reading accepts a link to a plain file.
            Assert.Equal(10_000, RegularFile.ReadAllBytes(link, 10_000).Length);
            var e = Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(file, 9_999));
            Assert.Contains("10000 bytes", e.Message);
            Assert.Contains("does not exist", RegularFile.WhyNotRegular(Path.Combine(dir, "none")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Text_must_be_utf8_and_the_message_names_the_line_of_the_bad_bytes()
    {
        var dir = Directory.CreateTempSubdirectory("fizzo-files-").FullName;
        try
        {
            var file = Path.Combine(dir, "t.csv");
            File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Key,English\nä,b\n"), 0xC3, 0x28, (byte)'\n']);
            var e = Assert.Throws<IOException>(() => RegularFile.ReadAllText(file, 1000));
            Assert.Contains("line 3", e.Message);
            File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Key,English\nä")]);
            // The byte order mark is stripped from the result, and a last line without a newline
            // is accepted.
            Assert.Equal("Key,English\nä", RegularFile.ReadAllText(file, 1000));
        }
        finally { Directory.Delete(dir, true); }
    }
}
