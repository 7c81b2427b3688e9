using Engine;

namespace Kelvra;

/// <summary>
/// The authored content the game ships with: the "content" folder next to the game's binaries,
/// or the folder named by the program's content variable (<see cref="AppIdentity.ContentDirVariable"/>:
/// a designer's working copy).
/// </summary>
public static class ContentFolder
{
    /// <summary>The environment variable that names another content folder, or null when the program has none.</summary>
    public static string? OverrideVariable => Application.Identity.ContentDirVariable;

    /// <summary>The content folder in use (it may not exist: see <see cref="RequireRoot"/>).</summary>
    public static string Root
    {
        get
        {
            var overridden = OverrideVariable is { } variable ? Environment.GetEnvironmentVariable(variable) : null;
            return string.IsNullOrWhiteSpace(overridden)
                ? Path.Combine(AppContext.BaseDirectory, "content")
                : Path.GetFullPath(overridden);
        }
    }

    /// <summary>The content folder, or <paramref name="root"/> when given; throws a clear message when it does not exist.</summary>
    public static string RequireRoot(string? root = null)
    {
        root ??= Root;
        if (!Directory.Exists(root))
            throw new SettingsException(
                $"The game's content folder was not found at '{root}'. It ships next to the game's binaries; " +
                (OverrideVariable is { } variable ? $"reinstall the game, or set {variable} to a content folder." : "reinstall the game."));
        return root;
    }

    /// <summary>Full path of a file of the content folder, from a path relative to it ("settings/BuildSettings.json").</summary>
    public static string File(string relative, string? root = null) => Path.Combine(RequireRoot(root), relative);
}

/// <summary>A content file that is missing or cannot be used; the message names the file and the fault.</summary>
public sealed class SettingsException(string message, Exception? inner = null) : Exception(message, inner);
