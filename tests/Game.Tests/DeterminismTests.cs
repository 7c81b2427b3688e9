using Engine;

namespace Game.Tests;

/// <summary>Same seed, same level, same input: the same race, frame for frame.</summary>
public class DeterminismTests
{
    static RaceOutcome Race(int seed, Func<IInputSource, IInputSource> input, bool autoplay, int players = 1)
    {
        using var g = new HeadlessGame(new GameOptions { Level = 3, Autoplay = autoplay, Players = players }, seed, inputFilter: input);
        g.Boot();
        return RaceOutcome.Run(g, "the race did not end");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]   // a couch duel: both players' fingers are in the recording
    public void A_recorded_race_replays_identically_and_another_seed_differs(int players)
    {
        InputRecorder? recorder = null;
        var played = Race(7, s => recorder = new InputRecorder(s), autoplay: true, players);
        Assert.Contains(played.Owners, c => c != '.');
        if (players == 2) Assert.Contains(played.Owners, c => c == 'c');   // the second player popped bubbles

        var text = Path.Combine(Path.GetTempPath(), $"fizzo-replay-{Guid.NewGuid():N}.txt");
        try
        {
            recorder!.Recording.Save(text);
            var replayed = Race(7, _ => new ReplayInput(InputRecording.Load(text)), autoplay: false, players);
            Assert.Equal(played, replayed);
        }
        finally { File.Delete(text); }

        var other = Race(8, s => s, autoplay: true, players);
        Assert.NotEqual(played.Owners, other.Owners);
    }
}
