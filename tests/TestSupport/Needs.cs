using Xunit;

namespace TestSupport;

/// <summary>
/// What a test needs from the machine (a display, Xvfb, tar, a Unix file system). Where it is
/// missing the test is skipped with the reason, except on CI (<see cref="CiVariable"/> = 1), where
/// every test must run: there the test fails and says what is missing.
/// </summary>
public static class Needs
{
    /// <summary>Set to 1 by the CI script.</summary>
    public const string CiVariable = "FIZZO_CI";

    public static bool OnCi => Environment.GetEnvironmentVariable(CiVariable) == "1";

    /// <summary>Skips the running test (it must be a skippable fact or theory) unless <paramref name="met"/>; on CI it fails instead.</summary>
    public static void Require(bool met, string reason)
    {
        if (met) return;
        if (OnCi) throw new Xunit.Sdk.XunitException($"This test must run on CI, but it cannot here: {reason}");
        Skip.If(true, reason);
    }

    /// <summary>Skips the running test on Windows (a named pipe, a device or a signal is a Unix thing), CI or not.</summary>
    public static void Unix() => Skip.If(OperatingSystem.IsWindows(), "named pipes, devices and signals are Unix things");
}
