using Engine;

namespace Game.Tests;

/// <summary>
/// What a finished race left behind, to compare two races: how many frames it took, the finish
/// order by colour, and every bubble's owner.
/// </summary>
sealed record RaceOutcome(int Frames, string Ranks, string Owners)
{
    /// <summary>Runs <paramref name="game"/>'s race to its end (within three minutes) and one frame more, and tells what it left.</summary>
    public static RaceOutcome Run(HeadlessGame game, string why)
    {
        var start = Time.FrameCount;
        Assert.True(game.RunRace(180, out _), why);
        game.Frames(1);
        return Of(start);
    }

    static RaceOutcome Of(int startFrame)
    {
        var ranks = string.Join(",", FizzoLevel.Instance!.characterRanks.Select(c => c.BubbleColor.ToString()));
        var owners = string.Join("", BubblesManager.Instance!.bubbleBoards
            .SelectMany(b => b.allBubbles.SelectMany(col => col))
            .Select(b => b.Popper is null ? '.' : (char)('a' + b.Popper.characterIndex + 1)));
        return new RaceOutcome(Time.FrameCount - startFrame, ranks, owners);
    }
}
