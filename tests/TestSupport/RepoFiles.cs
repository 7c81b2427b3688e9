namespace TestSupport;

/// <summary>Files of the repository the tests read (docs, content), found above the test binaries.</summary>
public static class RepoFiles
{
    /// <summary>The folder holding FizzoRace.sln.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "FizzoRace.sln"))) return dir.FullName;
            throw new DirectoryNotFoundException($"FizzoRace.sln not found above {AppContext.BaseDirectory}");
        }
    }

    public static string Read(string relative) => File.ReadAllText(Path.Combine(Root, relative));
}
