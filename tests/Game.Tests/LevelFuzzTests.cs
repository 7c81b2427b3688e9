/*
 * Damages a shipped level in four ways, feeds 3000 samples to LevelFileReader.Read and checks that
 * the outcome is one of two. Either there is no level and at least one message naming the file, or
 * there is a level with no messages whose values are in range.
 */
using CsCheck;

namespace Game.Tests;

/// <summary>Damaged level files of every kind get messages, never an exception or a half-checked level.</summary>
public class LevelFuzzTests
{
    /// <summary>
    /// Must stay above Mutated: static fields are set in the order written, and Mutated reads this
    /// text's length as it is built.
    /// </summary>
    static readonly string Shipped = File.ReadAllText(Path.Combine(ShippedLevelTests.RepoContent("levels"), "level05.json"));

    /// <summary>
    /// Mixes tokens JSON does not allow, numbers out of range, values of the wrong type, malformed
    /// colours and a lone surrogate.
    /// </summary>
    static readonly string[] Nasty = ["", "-", "1e999", "-1e999", "NaN", "\"x\"", "null", "[]", "{}", "999999999999", "-0", "0.5", "true", "\"#GGHHII\"", "\"#FFF\"", "\u0000", "\"\uD800\""];

    static readonly Gen<string> Mutated = Gen.OneOf(
        // cut anywhere
        Gen.Int[0, Shipped.Length].Select(n => Shipped[..n]),
        // overwrite a stretch with junk
        Gen.Select(Gen.Int[0, Shipped.Length - 1], Gen.Int[1, 12], Gen.Char.Array[1, 8],
            (at, len, junk) => Shipped[..at] + new string(junk) + Shipped[Math.Min(Shipped.Length, at + len)..]),
        // swap a value for a nasty one
        Gen.Select(Gen.Int[0, Shipped.Length - 1], Gen.Int[0, Nasty.Length - 1], (at, k) =>
        {
            var colon = Shipped.IndexOf(':', at);
            // No colon follows the chosen place, so the text goes through unchanged and must read
            // as a good level.
            if (colon < 0) return Shipped;
            // The value is taken to end at the first comma, newline or brace, so in an array like
            // [0, 2] only the part [0 is replaced, which breaks the brackets as well.
            var end = Shipped.IndexOfAny([',', '\n', '}'], colon + 1);
            return Shipped[..(colon + 1)] + " " + Nasty[k] + (end < 0 ? "" : Shipped[end..]);
        }),
        // random bytes read as text
        Gen.Byte.Array[0, 200].Select(b => System.Text.Encoding.UTF8.GetString(b)));

    [Fact]
    public void A_damaged_level_file_gives_messages_or_a_sound_level()
    {
        Mutated.Sample(json =>
        {
            // Each sample needs its own list, since CsCheck can run samples on several threads.
            var errors = new List<string>();
            var data = LevelFileReader.Read("fuzz.json", json, GameLimits.MaxOpponents, errors);
            if (data is null)
            {
                Assert.NotEmpty(errors);
                Assert.All(errors, e => Assert.StartsWith("fuzz.json: ", e));
                return;
            }
            Assert.Empty(errors);
            Assert.NotEmpty(data.Boards);
            Assert.Single(data.Racers, r => r.Kind == RacerKind.Player);
            Assert.InRange(data.OpponentCount, 0, GameLimits.MaxOpponents);
            foreach (var b in data.Boards)
            {
                Assert.InRange(b.Columns, 1, LevelFileReader.MaxBoardSide);
                Assert.InRange(b.Rows, 1, LevelFileReader.MaxBoardSide);
                // Part columns and rows count as whole ones: 10.5 by 4 allows a need of up to 11 *
                // 4 = 44.
                Assert.InRange(b.BubblesNeed, 0, (int)(MathF.Ceiling(b.Columns) * MathF.Ceiling(b.Rows)));
                Assert.True(float.IsFinite(b.Offset.X) && float.IsFinite(b.Offset.Y));
            }
            foreach (var r in data.Racers)
                Assert.True(float.IsFinite(r.Position.X) && float.IsFinite(r.Position.Z) && float.IsFinite(r.Heading) && r.MaxSpeed > 0);
        }, iter: 3000);
    }
}
