using System.Collections;
using Engine;

namespace Kelvra;

/// <summary>
/// Base of every screen. What a screen shows lives under its child "Parent", which is switched as
/// a whole; the screen component itself stays active, so a hidden screen keeps its routines and
/// its event handlers. Optional bouncy buttons pop in one after another at every switch.
/// </summary>
public class ScreenUI : Behaviour
{
    public const string ParentName = "Parent";

    protected GameObject parentGO = null!;

    /// <summary>The name the screen manager switches this screen by.</summary>
    public string screenName = "";

    /// <summary>Elements that pop in, in order, whenever the screen is switched; may be empty.</summary>
    public Transform[] bouncyButtons = [];

    Routine? bouncing;

    protected override void Awake() => FindParent();

    /// <summary>Finds the "Parent" container; screens that override Awake call this first.</summary>
    protected void FindParent()
    {
        var found = Transform.Find(ParentName);
        if (found is null)
        {
            Log.Error($"Screen '{Name}' has no child named \"{ParentName}\".");
            parentGO = GameObject;
            return;
        }
        parentGO = found.GameObject;
    }

    /// <summary>The container that holds what the screen shows.</summary>
    public GameObject ParentObject => parentGO;

    /// <summary>Shows or hides the container, then replays the bouncy buttons (on hiding too).</summary>
    public virtual void ShowScreen(bool show)
    {
        parentGO.SetActive(show);
        if (bouncyButtons.Length == 0) return;
        // A switch restarts the sequence: the one still running would fight the new one.
        StopRoutine(bouncing);
        bouncing = StartRoutine(BouncyButtons());
    }

    public IEnumerator BouncyButtons()
    {
        for (var i = 0; i < bouncyButtons.Length; i++) bouncyButtons[i].LocalScale = Vector3.Zero;
        var manager = UIManager.Instance;
        if (manager is null)
        {
            for (var i = 0; i < bouncyButtons.Length; i++) bouncyButtons[i].LocalScale = Vector3.One;
            yield break;
        }
        for (var i = 0; i < bouncyButtons.Length; i++)
            yield return manager.ObjectPop(UIManager.BouncyPopDuration, bouncyButtons[i]);
    }
}
