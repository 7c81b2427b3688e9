namespace Game.Tests;

// Two races of different levels and seeds, each a world of its own: stepped in turn on one
// thread, or on two threads at once, each comes out as it does alone.
public class WorldsSideBySideTests
{
    static readonly (int Level, int Seed)[] Races = [(2, 3), (5, 8)];

    static string Shown(SimulateCommand.RunResult run) => SimulateCommand.Json(SimulateCommand.Summarize(0, run.Seed, [run], interrupted: false));

    [Fact]
    public void Two_worlds_in_turn_on_one_thread_and_on_two_threads_race_as_each_alone()
    {
        var runs = Races.Select(r => SimulateCommand.RunOne(r.Level, r.Seed)).ToArray();
        Assert.All(runs, r => Assert.True(r.Ended && r.Racers.Count > 1));
        var alone = runs.Select(Shown).ToArray();
        Assert.NotEqual(alone[0], alone[1]);

        // In turn: a frame of one, then a frame of the other, until both are over.
        var races = Races.Select(r => new SimulateCommand.Race(r.Level, r.Seed)).ToArray();
        try
        {
            var going = new[] { true, true };
            while (going[0] || going[1])
                for (var i = 0; i < races.Length; i++)
                    if (going[i]) going[i] = races[i].Step();
            Assert.Equal(alone, races.Select(r => Shown(r.Result())));
        }
        finally
        {
            foreach (var race in races) race.Dispose();
        }

        // At once: each on its own thread.
        var together = new string[Races.Length];
        var threads = Races.Select((r, i) => new Thread(() => together[i] = Shown(SimulateCommand.RunOne(r.Level, r.Seed)))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(alone, together);
    }
}
