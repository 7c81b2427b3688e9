using Kelvra;

/// <summary>The game's folders inside the authored content (see <see cref="ContentFolder"/>).</summary>
public static class ContentPaths
{
    public static string Levels => Path.Combine(ContentFolder.Root, "levels");

    public static string Settings => Path.Combine(ContentFolder.Root, "settings");
}
