namespace Kit.Tests;

/// <summary>
/// How many samples a fuzz property draws: the CI count times FIZZO_FUZZ_SCALE (default 1; for
/// example FIZZO_FUZZ_SCALE=50 for a long run by hand).
/// </summary>
static class FuzzRuns
{
    public static readonly int Scale =
        int.TryParse(Environment.GetEnvironmentVariable("FIZZO_FUZZ_SCALE"), out var s) && s > 0 ? s : 1;

    public static long Of(int ciRuns) => (long)ciRuns * Scale;
}
