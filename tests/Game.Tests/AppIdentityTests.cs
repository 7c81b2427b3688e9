/*
 * Sets the game's identity on the process-wide Application and checks the names derived from it,
 * then the order in which the data folder is chosen: Application.DataDir first, then the
 * FIZZO_DATA_DIR variable, then a folder named by the identity.
 */
using Engine;

[Collection(Game.Tests.ProcessSettings.Name)]
public class AppIdentityTests
{
    [Fact]
    public void The_game_names_its_data_folder_and_the_variable_or_a_chosen_folder_points_it_elsewhere()
    {
        // Kept for the finally block, since other tests in this process read the same statics.
        var (identity, dataDir) = (Application.Identity, Application.DataDir);
        var variable = Environment.GetEnvironmentVariable("FIZZO_DATA_DIR");
        var elsewhere = Path.Combine(Path.GetTempPath(), "fizzo-identity", Guid.NewGuid().ToString("N"));
        try
        {
            Application.Identity = GameInfo.Identity;
            Application.DataDir = null;
            Environment.SetEnvironmentVariable("FIZZO_DATA_DIR", null);
            Assert.Equal("Fizzo Race", new AppInfo().ProductName);
            Assert.Equal("fizzo-input 1", InputRecording.Header);
            Assert.Equal("FIZZO_CONTENT_DIR", Kelvra.ContentFolder.OverrideVariable);
            Assert.Equal("FizzoRace", Path.GetFileName(new AppInfo().PersistentDataPath));

            Environment.SetEnvironmentVariable("FIZZO_DATA_DIR", Path.Combine(elsewhere, "by-variable"));
            Assert.Equal(Path.Combine(elsewhere, "by-variable"), new AppInfo().PersistentDataPath);

            // The variable is still set here, so this shows that DataDir wins over it.
            Application.DataDir = Path.Combine(elsewhere, "chosen");
            Assert.Equal(Path.Combine(elsewhere, "chosen"), new AppInfo().PersistentDataPath);
        }
        finally
        {
            (Application.Identity, Application.DataDir) = (identity, dataDir);
            Environment.SetEnvironmentVariable("FIZZO_DATA_DIR", variable);
            // Delete throws on a missing folder, and the test itself creates none.
            if (Directory.Exists(elsewhere)) Directory.Delete(elsewhere, true);
        }
    }
}
