namespace Kelvra;

/// <summary>The store page the rating action opens; a build setting read from settings/StoreSettings.json.</summary>
public class StoreSettings
{
    public const string FileName = "StoreSettings.json";

    public string storeLink = "";

    public static StoreSettings Load(string? contentRoot = null) => SettingsFile.Load<StoreSettings>(FileName, contentRoot);
}
