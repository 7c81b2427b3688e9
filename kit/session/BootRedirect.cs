using Engine;

namespace Kelvra;

/// <summary>
/// Put on any scene object that needs the save record: when the scene was opened without the
/// boot scene (no record yet), the boot scene (build index 0) is loaded instead, and it then
/// loads "Gameplay" and "UI" as usual. Code that must refuse to start without a record calls
/// <see cref="RedirectIfNoRecord"/> from its Awake.
/// </summary>
public class BootRedirect : Behaviour
{
    sealed class Asked
    {
        public int AtFrame = -1;
    }

    protected override void Awake() => RedirectIfNoRecord();

    /// <summary>
    /// When there is no save record yet, asks for the boot scene and answers true (the caller then
    /// does nothing else); otherwise answers false. Several callers in one frame cause one load.
    /// </summary>
    public static bool RedirectIfNoRecord()
    {
        if (SaveManager.HasRecord) return false;
        var world = World.Current;
        var asked = world.State<Asked>();
        if (asked.AtFrame == world.Clock.FrameCount) return true;
        asked.AtFrame = world.Clock.FrameCount;
        Log.Info("No save record yet: opening the boot scene first.");
        SceneManager.LoadScene(0);
        return true;
    }
}
