/*
 * Checks how build and game settings are read from JSON: the shipped files, the defaults used when
 * fields are absent, and the errors for bad input. Files go through `Load`, which takes a content
 * folder, while defaults and enumerators are tested through `SettingsFile.Parse`, which takes the
 * text and a name to quote in errors. Failures are expected as `SettingsException`, with the
 * message checked for the place and field at fault.
 */
using Kelvra;
using TestSupport;

namespace Kit.Tests;

public class SessionSettingsTests
{
    /// <summary>The repository's content folder (tests run from the build output below it).</summary>
    internal static string RepoContent() => Path.Combine(RepoFiles.Root, "content");

    [Fact]
    public void The_shipped_settings_files_load()
    {
        var build = BuildSettings.Load(RepoContent());
        Assert.Equal(("Fizzo Race", 60), (build.gameName, build.targetFPS));
        var game = GameSettings.Load(RepoContent());
        Assert.True(game.showVirtualStick);
        Assert.Equal(StartScreen.eTutoOnScreen.VirtualStickTuto, game.tutoOnStartScreen);
    }

    [Fact]
    public void Defaults_of_an_empty_settings_object_are_those_of_the_assets()
    {
        // An empty object sets no field, so what comes back is purely the defaults; "b" is only
        // the name an error would quote.
        var build = SettingsFile.Parse<BuildSettings>("{}", "b");
        Assert.Equal(("Write Name Here", "0.1", 60), (build.gameName, build.gameVersion, build.targetFPS));
        var game = SettingsFile.Parse<GameSettings>("{}", "g");
        Assert.Equal((false, StartScreen.eTutoOnScreen.None, false, false), (game.showVirtualStick, game.tutoOnStartScreen, game.disableTapToPlayText, game.forceFpsCamera));
    }

    [Theory]
    [InlineData("{ \"gameNam\": \"x\" }", "gameNam")]
    [InlineData("{\n  \"targetFPS\": \"fast\"\n}", "BuildSettings.json: line 2: targetFPS:")]
    [InlineData("{ \"gameName\": ", "BuildSettings.json: line 1: not valid JSON")]
    [InlineData("{ \"targetFPS\": 0 }", "targetFPS is 0")]
    public void A_bad_build_settings_file_is_a_clear_error_naming_file_and_field(string json, string expected)
    {
        // A real folder is needed because `Load` looks for settings/BuildSettings.json below the
        // root it is given; the finally block removes it even when an assertion fails.
        var root = Directory.CreateTempSubdirectory("fizzo-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "settings"));
            File.WriteAllText(Path.Combine(root, "settings", "BuildSettings.json"), json);
            var e = Assert.Throws<SettingsException>(() => BuildSettings.Load(root));
            Assert.Contains(expected, e.Message);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_bad_enumerator_and_a_missing_content_folder_are_clear_errors()
    {
        var e = Assert.Throws<SettingsException>(() => SettingsFile.Parse<GameSettings>("{ \"tutoOnStartScreen\": \"TapTwice\" }", "GameSettings.json"));
        Assert.Contains("GameSettings.json: line 1: tutoOnStartScreen:", e.Message);
        // The GUID makes the folder name unique, so it cannot exist by chance on the machine
        // running the test.
        var missing = Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid().ToString("N"));
        e = Assert.Throws<SettingsException>(() => BuildSettings.Load(missing));
        Assert.Contains($"content folder was not found at '{missing}'", e.Message);
        Assert.EndsWith("reinstall the game.", e.Message);
    }
}
