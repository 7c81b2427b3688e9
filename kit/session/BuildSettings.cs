namespace Kelvra;

/// <summary>
/// Settings asset of the build: names and the target frame rate. Authored in
/// "settings/BuildSettings.json" of the content folder.
/// </summary>
public class BuildSettings
{
    public const string FileName = "BuildSettings.json";

    /// <summary>Name of the game's icon picture; read by nothing at run time.</summary>
    public string? gameIcon;

    /// <summary>The start screen's title.</summary>
    public string gameName = "Write Name Here";

    public string companyName = "Company Name";
    public string bundleID = "com.company.game";
    public string gameVersion = "0.1";

    /// <summary>Frames a second the game aims at (the boot sets it); -1 leaves it to the platform.</summary>
    public int targetFPS = 60;

    /// <summary>Identifiers of outside services the studio's SDK and monetization facades hold; nothing reads them.</summary>
    public SdkIdentifiers sdk = new();

    /// <summary>Reads the asset from the content folder and checks its values.</summary>
    public static BuildSettings Load(string? contentRoot = null)
    {
        var s = SettingsFile.Load<BuildSettings>(FileName, contentRoot);
        s.Check(FileName);
        return s;
    }

    /// <summary>Throws a clear message when a value cannot be used.</summary>
    public void Check(string source)
    {
        if (targetFPS != -1 && targetFPS is < 1 or > 1000)
            throw new SettingsException($"{source}: targetFPS is {targetFPS}; it must be -1 (platform default) or from 1 to 1000.");
        gameName ??= "";
        sdk ??= new SdkIdentifiers();
    }
}

/// <summary>Outside-service identifiers held by the SDK facades (an attribution key, an ad-mediation key, three ad units).</summary>
public class SdkIdentifiers
{
    public string attributionKey = "";
    public string adMediationKey = "";
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";
}
