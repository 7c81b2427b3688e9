/// <summary>
/// Where the authored content lives: the "content" folder copied next to the game's binaries.
/// FIZZO_CONTENT_DIR points elsewhere (a designer's working copy).
/// </summary>
public static class ContentPaths
{
    public static string Root
    {
        get
        {
            var overridden = Environment.GetEnvironmentVariable("FIZZO_CONTENT_DIR");
            if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
            return Path.Combine(AppContext.BaseDirectory, "content");
        }
    }

    public static string Levels => Path.Combine(Root, "levels");

    public static string Settings => Path.Combine(Root, "settings");
}
