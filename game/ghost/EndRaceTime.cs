using System.Globalization;
using Engine;

/// <summary>
/// The end screen's line under the reward: this race's time beside the level's best ("Time
/// 0:41.27   Best 0:39.80"), or "New best!" when this race beat it (or was the level's first
/// win). Redrawn only when the ghost has a new result.
/// </summary>
public sealed class EndRaceTime : Behaviour
{
    public const int TimeText = 101, BestText = 102, NewBestText = 103;

    public UIText? label;

    RaceGhost? ghost;
    int shownVersion = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (ghost is null || ghost.ResultVersion != shownVersion) Refresh();
    }

    void Refresh()
    {
        if (label is null) return;
        ghost ??= FindObjectOfType<RaceGhost>();
        var result = ghost?.Result;
        shownVersion = ghost?.ResultVersion ?? -1;
        label.GameObject.SetActive(result is not null);
        if (result is { } r) label.Text = Line(r);
    }

    /// <summary>The line for <paramref name="r"/>.</summary>
    public static string Line(GhostResult r)
    {
        var time = RaceTexts.Text(TimeText).Replace("{0}", Clock(r.Seconds));
        if (r.NewBest) return $"{time}   {RaceTexts.Text(NewBestText)}";
        return r.BestBefore is { } best ? $"{time}   {RaceTexts.Text(BestText).Replace("{0}", Clock(best))}" : time;
    }

    /// <summary>"0:41.27": minutes, seconds and hundredths.</summary>
    public static string Clock(float seconds)
    {
        var hundredths = (long)MathF.Round(Math.Max(0f, seconds) * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }
}
