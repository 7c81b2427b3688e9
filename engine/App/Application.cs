namespace Engine;

/// <summary>Opens links outside the game (the store page, a web page).</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="url"/>; false when nothing on this machine could open it.</summary>
    bool Open(string url);
}

/// <summary>Remembers the links it was asked to open; used by tests and headless runs.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = [];

    /// <summary>What <see cref="Open"/> answers (a machine without a browser answers false).</summary>
    public bool Succeeds { get; set; } = true;

    public bool Open(string url)
    {
        Opened.Add(url);
        return Succeeds;
    }
}

/// <summary>
/// What the program is called and where its player's files go, set by the composition root
/// before the first world: <paramref name="ProductName"/> (the window title),
/// <paramref name="DataFolderName"/> (the folder inside the per-user application data folder) and
/// <paramref name="DataDirVariable"/> (an environment variable that names another data folder, or null),
/// <paramref name="ContentDirVariable"/> (one that names another content folder, or null) and
/// <paramref name="RecordingName"/> (the first word of an input recording's first line; by default
/// the data folder's name in lower case and "-input").
/// </summary>
public sealed record AppIdentity(string ProductName, string DataFolderName, string? DataDirVariable = null, string? ContentDirVariable = null, string? RecordingName = null)
{
    /// <summary>An input recording's first line: the recording's name and the format's version.</summary>
    public string RecordingHeader => (RecordingName ?? DataFolderName.ToLowerInvariant() + "-input") + " 1";
}

/// <summary>Per-world application facts: version, data folder, frame rate, screen size.</summary>
public sealed class AppInfo
{
    string? dataPath;

    public string ProductName { get; set; } = Application.Identity.ProductName;

    public string Version { get; set; } = typeof(AppInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>
    /// Where the player's files live: <see cref="Application.DataDir"/> when set, else the folder
    /// named by the identity's environment variable, else the identity's folder inside the
    /// platform's per-user application data folder; created on first use.
    /// </summary>
    public string PersistentDataPath
    {
        get
        {
            if (dataPath is null)
            {
                var variable = Application.Identity.DataDirVariable;
                var overridePath = Application.DataDir ?? (variable is null ? null : Environment.GetEnvironmentVariable(variable));
                dataPath = string.IsNullOrWhiteSpace(overridePath) ? DefaultDataPath() : Path.GetFullPath(overridePath);
            }
            Directory.CreateDirectory(dataPath);
            return dataPath;
        }
        set => dataPath = Path.GetFullPath(value);
    }

    public int TargetFrameRate { get; set; } = -1;

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    public bool IsHeadless { get; set; } = true;

    public bool QuitRequested { get; set; }

    /// <summary>Whether the game's window has the player's attention (the host clears it when the window loses focus).</summary>
    public bool IsFocused { get; set; } = true;

    public static string DefaultDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = string.IsNullOrEmpty(home) ? Path.GetTempPath() : Path.Combine(home, ".local", "share");
        }
        return Path.Combine(root, Application.Identity.DataFolderName);
    }
}

/// <summary>Game code's view of the application.</summary>
public static class Application
{
    static AppInfo A => World.Current.App;

    /// <summary>The program's name and data folder; the composition root sets it once at start-up.</summary>
    public static AppIdentity Identity { get; set; } = new("Game", "Game");

    /// <summary>A data folder chosen at start-up (a command-line option); it wins over the identity's variable.</summary>
    public static string? DataDir { get; set; }

    public static string ProductName => A.ProductName;
    public static string Version => A.Version;
    public static string PersistentDataPath => A.PersistentDataPath;
    public static bool IsHeadless => A.IsHeadless;
    public static bool IsFocused => A.IsFocused;

    public static int TargetFrameRate
    {
        get => A.TargetFrameRate;
        set => A.TargetFrameRate = value;
    }

    /// <summary>
    /// Opens a web link with the platform's opener; only http and https links are opened. False
    /// when the link was not opened (not a web link, no opener, nothing on the machine to open it).
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening '{url}': only http and https links are opened.");
            return false;
        }
        if (World.Current.Services.TryGet<ILinkOpener>(out var opener))
        {
            if (opener.Open(uri.AbsoluteUri)) return true;
            Log.Warning($"Nothing on this machine could open {uri.AbsoluteUri}.");
            return false;
        }
        Log.Info($"No link opener: would open {uri.AbsoluteUri}");
        return false;
    }

    public static void Quit() => A.QuitRequested = true;
}

/// <summary>Game code's view of the screen in pixels.</summary>
public static class Screen
{
    public static int Width => World.Current.App.ScreenWidth;
    public static int Height => World.Current.App.ScreenHeight;
}
