/*
 * Checks that ReplacedFile.Write either puts the complete new content in place or leaves the old
 * file as it was. Each test works in its own new temporary directory and deletes it in a finally
 * block, so a failed assertion leaves nothing behind.
 */
using System.Text;
using TestSupport;

namespace Engine.Tests;

/// <summary>A file written through a temporary file and a rename is either the old one or the new one, never a part.</summary>
public class ReplacedFileTests
{
    [Fact]
    public void A_content_over_the_limit_or_a_writer_that_fails_leaves_the_old_file_and_no_temporary_file()
    {
        var dir = Directory.CreateTempSubdirectory("fizzo-replaced-").FullName;
        try
        {
            var path = Path.Combine(dir, "best.ghost");
            // The first write creates the file, as nothing is there yet.
            ReplacedFile.Write(path, s => s.Write("old"u8));
            // One case is a single byte over the limit, the other fails after part of its content
            // is written. Both must surface as an IOException.
            var failures = new Action[]
            {
                () => ReplacedFile.Write(path, s => s.Write(new byte[101]), maxBytes: 100),
                () => ReplacedFile.Write(path, s => { s.Write("half"u8); throw new IOException("disk full"); }),
            };
            foreach (var write in failures)
            {
                Assert.Throws<IOException>(write);
                Assert.Equal("old", File.ReadAllText(path));
                // An exact listing of the directory, so a leftover temporary file would fail here.
                Assert.Equal([path], Directory.GetFiles(dir));
            }
            // The limit is inclusive: 100 bytes pass where 101 failed.
            ReplacedFile.Write(path, s => s.Write(new byte[100]), maxBytes: 100);
            Assert.Equal(100, new FileInfo(path).Length);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void A_link_planted_at_the_file_is_replaced_and_its_target_never_written()
    {
        Needs.Unix();
        var dir = Directory.CreateTempSubdirectory("fizzo-replaced-").FullName;
        try
        {
            var target = Path.Combine(dir, "elsewhere.txt");
            File.WriteAllText(target, "keep");
            var path = Path.Combine(dir, "best.ghost");
            File.CreateSymbolicLink(path, target);
            ReplacedFile.Write(path, s => s.Write(Encoding.UTF8.GetBytes("new")));
            Assert.Equal("keep", File.ReadAllText(target));
            // A null LinkTarget means the path is now an ordinary file, not a link.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal("new", File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
