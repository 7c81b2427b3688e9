// Each test builds its own world (a whole game of its own), so the tests run in parallel; the few
// that change what the whole process shares (the game's identity, the environment) run alone.

namespace Game.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public static class ProcessSettings
{
    public const string Name = "Process settings";
}
