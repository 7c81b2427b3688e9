namespace Kelvra;

/// <summary>
/// Settings asset of the game's controls and start screen. Authored in
/// "settings/GameSettings.json" of the content folder; every field defaults to false or the
/// first value.
/// </summary>
public class GameSettings
{
    public const string FileName = "GameSettings.json";

    /// <summary>Whether the virtual-stick HUD shows its stick.</summary>
    public bool showVirtualStick;

    /// <summary>The tutorial picture of the start screen (and the stick demonstration of the HUD).</summary>
    public StartScreen.eTutoOnScreen tutoOnStartScreen;

    /// <summary>Hides the start screen's tap-to-play label.</summary>
    public bool disableTapToPlayText;

    /// <summary>Twin sticks, first-person camera and motor.</summary>
    public bool forceFpsCamera;

    public static GameSettings Load(string? contentRoot = null) => SettingsFile.Load<GameSettings>(FileName, contentRoot);
}
