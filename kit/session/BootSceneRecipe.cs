using Engine;

namespace Kelvra;

/// <summary>
/// The boot scene (build index 0): the <see cref="SaveManager"/> (the save record exists as soon
/// as the scene is built), the <see cref="Loader"/>, both kept across loads, and the
/// <see cref="LanguageManager"/> with the localization table when one is given.
/// </summary>
public static class BootSceneRecipe
{
    public static SceneRecipe Create(string name, BuildSettings buildSettings, string? localizationTable = null) => new(name, _ =>
    {
        new GameObject("SaveManager").AddComponent<SaveManager>();
        new GameObject("Loader").AddComponent(new Loader().Setup(buildSettings));
        if (localizationTable is not null)
            new GameObject("LanguageManager").AddComponent(new LanguageManager { localizationText = localizationTable });
    });
}
