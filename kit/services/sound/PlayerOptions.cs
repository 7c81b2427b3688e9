namespace Kelvra;

/// <summary>
/// The player's feedback options as the kit's sound and haptics read them: straight from the live
/// save record. Before the boot scene has loaded a record there are no options yet, and nothing plays.
/// </summary>
internal static class PlayerOptions
{
    public static bool SoundsOn => SaveManager.saveContainer?.settings?.isSoundsOn ?? false;

    public static bool VibrationsOn => SaveManager.saveContainer?.settings?.isVibrationsOn ?? false;
}
