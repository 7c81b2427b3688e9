using System.Collections;
using Engine;

namespace Kelvra;

/// <summary>
/// The one screen manager: switches screens by name, reacts to the session events, runs the
/// start tap and the end-of-level collection, and pops elements in on the real-time clock.
/// </summary>
public partial class UIManager : Behaviour
{
    /// <summary>Length of one bouncy button's pop.</summary>
    public const float BouncyPopDuration = 0.3f;

    /// <summary>The live manager; left unset when the scene was opened without a save record.</summary>
    public static UIManager? Instance;

    /// <summary>Every screen that can be switched by name; the order is the search order.</summary>
    public List<ScreenUI> screens = [];

    /// <summary>Scale of a popping element over normalized time 0..1.</summary>
    public AnimationCurve animationPop = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Switches the first listed screen whose name is exactly <paramref name="name"/>; other names do nothing.</summary>
    public static void StaticShowScreen(bool show, string name)
    {
        var manager = Instance;
        if (manager is null) return;
        var list = manager.screens;
        for (var i = 0; i < list.Count; i++)
        {
            var screen = list[i];
            if (!string.Equals(screen.screenName, name, StringComparison.Ordinal)) continue;
            screen.ShowScreen(show);
            return;
        }
    }

    public void ShowScreen(string name) => StaticShowScreen(true, name);

    public void HideScreen(string name) => StaticShowScreen(false, name);

    /// <summary>Hides every listed screen, in list order.</summary>
    public void ClearScreens()
    {
        for (var i = 0; i < screens.Count; i++) screens[i].ShowScreen(false);
    }

    /// <summary>
    /// Activates <paramref name="target"/> and scales it along <see cref="animationPop"/> on real
    /// time (the game's time scale does not slow it), ending at full size.
    /// </summary>
    public IEnumerator ObjectPop(float duration, Transform target)
    {
        target.GameObject.SetActive(true);
        var clock = World.Current.Clock;
        var t0 = clock.RealtimeSinceStartup;
        while (true)
        {
            var now = clock.RealtimeSinceStartup;
            if (now > t0 + duration) break;
            var x = duration > 0f ? (float)((now - t0) / duration) : 1f;
            var s = animationPop.Evaluate(x);
            target.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
        target.LocalScale = Vector3.One;
    }

    /// <summary>Forgets the live manager (tests start each world clean).</summary>
    internal static void ResetStatics() => Instance = null;
}
