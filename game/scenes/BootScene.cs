using Engine;
using Kelvra;

/// <summary>
/// The game's boot scene, build index 0: save record, loader and texts. The loader then loads
/// "Gameplay" and "UI".
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static SceneRecipe Recipe(BuildSettings buildSettings, string? localizationTable = null)
        => BootSceneRecipe.Create(Name, buildSettings, localizationTable);

    /// <summary>The whole build list: the boot scene first, then the given scenes ("Gameplay" and "UI" among them).</summary>
    public static List<SceneRecipe> BuildList(BuildSettings buildSettings, string? localizationTable, params SceneRecipe[] scenes)
        => [Recipe(buildSettings, localizationTable), .. scenes];
}
