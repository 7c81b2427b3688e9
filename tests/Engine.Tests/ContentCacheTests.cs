/*
 * Exercises the cache with real files in a temporary directory that each test makes and deletes.
 * The reader delegates do the checking: they count their calls, return a marker or throw, so a
 * test can tell a kept result from a fresh read. Write times are set by hand, because the cache
 * judges a file by its time and its length, and by how recent that time is.
 */
namespace Engine.Tests;

/// <summary>
/// A content file is read once while it stays as it is, by every thread, and read again as soon
/// as it changes on disk.
/// </summary>
public class ContentCacheTests
{
    /// <summary>
    /// An old, fixed write time. A file written a moment ago is read again even when nothing
    /// changed, so a test that expects a kept result must stamp its file with this.
    /// </summary>
    static readonly DateTime LongAgo = new(2020, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A null time leaves the stamp of the write itself, which is the present moment.
    /// </summary>
    static void Write(string path, string text, DateTime? written)
    {
        File.WriteAllText(path, text);
        if (written is { } w) File.SetLastWriteTimeUtc(path, w);
    }

    // What happens to the file between two reads, and whether the second read must go to the disk.
    public static TheoryData<string, bool> Cases => new()
    {
        { "unchanged", false },
        { "same length, written again", true },
        { "grown", true },
        { "removed", true },
        { "written a moment ago", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_is_read_again_only_when_it_may_have_changed(string change, bool readAgain)
    {
        var dir = Directory.CreateTempSubdirectory("fizzo-cache-").FullName;
        try
        {
            var path = Path.Combine(dir, "level.json");
            Write(path, "first", change == "written a moment ago" ? null : LongAgo);
            var reads = 0;
            // A missing file gives "none" instead of an exception, so the removed case can compare
            // results like the others.
            string Read(string p) { reads++; return File.Exists(p) ? File.ReadAllText(p) : "none"; }
            var first = ContentCache.Read(path, "test", Read);
            Assert.Equal("first", first);

            switch (change)
            {
                // "other" is five characters long like "first", so only the time, one second
                // later, gives the change away.
                case "same length, written again": Write(path, "other", LongAgo.AddSeconds(1)); break;
                // Appending changes the time too, so it is put back: only the length, 5 to 6,
                // differs.
                case "grown": File.AppendAllText(path, "!"); File.SetLastWriteTimeUtc(path, LongAgo); break;
                case "removed": File.Delete(path); break;
            }
            var second = ContentCache.Read(path, "test", Read);

            Assert.Equal(readAgain ? 2 : 1, reads);
            var expected = change switch { "same length, written again" => "other", "grown" => "first!", "removed" => "none", _ => "first" };
            Assert.Equal(expected, second);
            // The same instance, not just equal text, shows that the kept object was handed out.
            if (!readAgain) Assert.Same(first, second);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Readers_of_other_kinds_and_a_reader_that_throws_keep_nothing_of_each_other()
    {
        var dir = Directory.CreateTempSubdirectory("fizzo-cache-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            Write(path, "{}", LongAgo);
            Assert.Equal("text", ContentCache.Read(path, "as text", _ => "text"));
            // The kind is part of what a result is kept under. Without it this read would meet the
            // string kept by the line before.
            Assert.Equal(2, ContentCache.Read(path, "as length", _ => 2));
            // The name and the number a reader is given are part of what it read.
            string Named(string p, string? name, long limit) => $"{name} {limit}";
            foreach (var (name, limit) in new[] { ("a", 1L), ("b", 1L), ("a", 2L) })
                Assert.Equal($"{name} {limit}", ContentCache.Read(path, "named", name, limit, Named));
            // The throwing reader proves that the first combination is still kept after two others
            // were read under the same kind.
            Assert.Equal("a 1", ContentCache.Read<string>(path, "named", "a", 1, (_, _, _) => throw new InvalidOperationException("read again")));
            Assert.Throws<IOException>(() => ContentCache.Read<string>(path, "failing", _ => throw new IOException("no")));
            // A failed read leaves nothing behind, so the next reader under the same kind runs.
            Assert.Equal("now", ContentCache.Read(path, "failing", _ => "now"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Threads_reading_one_file_at_once_all_get_its_content_and_later_reads_share_one_copy()
    {
        var dir = Directory.CreateTempSubdirectory("fizzo-cache-").FullName;
        try
        {
            var path = Path.Combine(dir, "level.json");
            Write(path, "shared", LongAgo);
            var got = new string[8];
            // Holds the threads until all eight have arrived, so that their reads overlap.
            using var go = new Barrier(got.Length);
            var threads = Enumerable.Range(0, got.Length).Select(i => new Thread(() =>
            {
                go.SignalAndWait();
                got[i] = ContentCache.Read(path, "threads", p => new string(File.ReadAllText(p)));
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            // Only the content is compared here: threads that race on the first read may each get
            // their own copy.
            Assert.All(got, g => Assert.Equal("shared", g));

            // Both readers from here on throw, so these results can come only from the cache, on
            // this thread and on a new one.
            var kept = ContentCache.Read<string>(path, "threads", _ => throw new InvalidOperationException("read again"));
            var other = "";
            var thread = new Thread(() => other = ContentCache.Read<string>(path, "threads", _ => throw new InvalidOperationException("read again")));
            thread.Start();
            thread.Join();
            Assert.Same(kept, other);
        }
        finally { Directory.Delete(dir, true); }
    }
}
