using System.Collections;
using Engine;

namespace Kelvra;

/// <summary>
/// A full-screen colour cover that fades in or out on unscaled time, so a paused game still
/// fades. The picture is the image on the screen's "Parent" object.
/// </summary>
public class ScreenFade : ScreenUI
{
    public AnimationCurve fadeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    UIImage? fadeImage;

    protected override void Awake()
    {
        FindParent();
        fadeImage = parentGO.GetComponent<UIImage>();
        if (fadeImage is null) Log.Error($"Fade screen '{Name}' has no image on its \"{ParentName}\" object.");
    }

    /// <summary>Covers the screen with <paramref name="color"/> (its alpha ignored) over <paramref name="duration"/> seconds; the cover stays.</summary>
    public IEnumerator FadeOut(float duration, Color color) => Fade(duration, color, 0f, 1f);

    /// <summary>Uncovers the screen over <paramref name="duration"/> seconds, then hides the cover.</summary>
    public IEnumerator FadeIn(float duration, Color color) => Fade(duration, color, 1f, 0f);

    IEnumerator Fade(float duration, Color color, float from, float to)
    {
        var clock = World.Current.Clock;
        var t0 = clock.UnscaledTime;
        parentGO.SetActive(true);
        while (clock.UnscaledTime < t0 + duration)
        {
            var x = (float)((clock.UnscaledTime - t0) / duration);
            SetAlpha(color, Mathf.Lerp(from, to, fadeCurve.Evaluate(x)));
            yield return null;
        }
        SetAlpha(color, to);
        if (to <= 0f) parentGO.SetActive(false);
    }

    void SetAlpha(Color c, float alpha)
    {
        if (fadeImage is not null) fadeImage.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
