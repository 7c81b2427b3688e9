/*
 * Checks that an unchanged level file is handed out as one object, to games on different threads
 * as well, while a change made in one game's world stays there. The first test runs two headless
 * games in step over one temporary content folder: both build and read, the first changes what
 * Owned lists, then both read again. The second test edits the level file between two games and
 * expects a new identity and a new speed. Both work on a copy from SettledContent and delete it at
 * the end.
 */
using Kelvra;

namespace Game.Tests;

/// <summary>
/// Games running side by side read the content folder once and share what they read; what each
/// builds from it is its own. A level file edited on disk is what the next game plays.
/// </summary>
public class SharedContentTests
{
    /// <summary>
    /// Far enough back that a write made during a test gives the file a different time, which the
    /// edit of equal length in the second test depends on.
    /// </summary>
    static readonly DateTime LongAgo = new(2020, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A copy of the shipped content whose files were last written long ago (as a player's installed game).</summary>
    static string SettledContent()
    {
        var root = FixtureContent.WithLevels(("level01", File.ReadAllText(Path.Combine(FixtureContent.ShippedRoot(), "levels", "level01.json"))));
        foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories)) File.SetLastWriteTimeUtc(f, LongAgo);
        return root;
    }

    // What a game builds from the content, read and changed in the game's own world.
    static readonly (string What, Func<string> Read, Action Change)[] Owned =
    [
        ("the level list", () => LevelManager.Instance!.levelSettings.simpleLevels.Count.ToString(), () => LevelManager.Instance!.levelSettings.simpleLevels.Clear()),
        ("a text", () => LanguageManager.Instance!.languagesSupported[0].texts[1], () => LanguageManager.Instance!.languagesSupported[0].texts[1] = "changed"),
        ("the sound table", () => SoundManager.Instance!.SoundSettings!.Li_SoundEffects.Count.ToString(), () => SoundManager.Instance!.SoundSettings!.Li_SoundEffects.Clear()),
        ("a bubble", () => BubblesManager.Instance!.bubbleBoards[0].allBubbles[0][0].Transform.Position.ToString(),
            () => BubblesManager.Instance!.bubbleBoards[0].allBubbles[0][0].Transform.Position = new Vector3(99f, 9f, 99f)),
    ];

    [Fact]
    public void Two_games_on_two_threads_read_one_copy_of_the_content_and_change_only_their_own_objects()
    {
        var root = SettledContent();
        try
        {
            var level = Path.Combine(root, "levels", "level01.json");
            var read = new LevelData?[2];
            var before = new string[2][];
            var after = new string[2][];
            // Two meeting points keep the order: nothing is changed before both games have taken
            // their first readings, and neither takes its second before the changes are done.
            using var built = new Barrier(2);
            using var changed = new Barrier(2);
            // An exception that leaves a thread's body ends the whole process, so it is handed
            // over here and asserted on the test's thread after Join.
            Exception? failed = null;
            var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
            {
                try
                {
                    // The seeds are 5 and 6, so the values Owned reads must not depend on the seed
                    // if the two first readings are to agree.
                    using var g = new HeadlessGame(new GameOptions { Level = 1, Autoplay = true, Ghost = false, ContentRoot = root }, seed: 5 + i);
                    g.Boot();
                    g.Frames(30);
                    // The two results are compared by reference below, so two objects with equal
                    // contents would not do.
                    read[i] = LevelFileReader.ReadFile(level, GameLimits.MaxOpponents, []);
                    before[i] = Owned.Select(o => o.Read()).ToArray();
                    built.SignalAndWait();
                    // The first game changes everything it built; the second looks only after that.
                    if (i == 0) foreach (var o in Owned) o.Change();
                    changed.SignalAndWait();
                    // Owned reaches its objects through static Instance properties, so the game's
                    // own world is made current before they are read again.
                    g.World.MakeCurrent();
                    after[i] = Owned.Select(o => o.Read()).ToArray();
                }
                catch (Exception e)
                {
                    failed ??= e;
                    // A failed thread will not signal again. Leaving both barriers lets the other
                    // thread run through instead of waiting for ever and blocking Join.
                    built.RemoveParticipant();
                    changed.RemoveParticipant();
                }
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            Assert.Null(failed);

            Assert.NotNull(read[0]);
            Assert.Same(read[0], read[1]);
            Assert.Equal(before[0], before[1]);
            for (var k = 0; k < Owned.Length; k++)
            {
                // Without a visible change in the first game, unchanged values in the second would
                // prove nothing.
                Assert.True(after[0][k] != before[0][k], $"{Owned[k].What} was not changed in the first game");
                Assert.True(after[1][k] == before[1][k], $"{Owned[k].What} changed in the second game along with the first: '{after[1][k]}'");
            }
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_level_file_edited_after_it_was_read_is_what_the_next_game_plays()
    {
        var root = SettledContent();
        try
        {
            var level = Path.Combine(root, "levels", "level01.json");
            // Boots a new game at each call and disposes it before returning, so the call after
            // the edit is the next game. Single throws unless there is exactly one FizzoPlayer.
            float PlayerSpeed()
            {
                using var g = new HeadlessGame(new GameOptions { Level = 1, Autoplay = true, Ghost = false, ContentRoot = root }, seed: 5);
                g.Boot();
                g.Frames(30);
                return g.World.FindObjectsOfType<FizzoPlayer>().Single().MaxSpeed;
            }
            var first = LevelIdentity.Of(1, root);
            Assert.Equal(4.5f, PlayerSpeed());
            // With no write in between, two reads give the same object, so the edit below is tried
            // against a reader that does share.
            Assert.Same(LevelFileReader.ReadFile(level, GameLimits.MaxOpponents, []), LevelFileReader.ReadFile(level, GameLimits.MaxOpponents, []));

            // The same number of bytes, the player faster: only the file's time tells it changed.
            var text = File.ReadAllText(level);
            var edited = text.Replace("\"maxSpeed\": 4.5", "\"maxSpeed\": 5.5", StringComparison.Ordinal);
            // Replace returns the text as it was when the pattern is missing, for example after
            // the shipped level's speed or spacing changes. The test then stops here rather than
            // at a puzzling speed.
            Assert.NotEqual(text, edited);
            Assert.Equal(text.Length, edited.Length);
            File.WriteAllText(level, edited);

            Assert.NotEqual(first, LevelIdentity.Of(1, root));
            Assert.Equal(5.5f, PlayerSpeed());
        }
        finally { Directory.Delete(root, true); }
    }
}
