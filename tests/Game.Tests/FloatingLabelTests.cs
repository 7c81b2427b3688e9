/*
 * Runs seeded autoplay races without a display and inspects the capture labels after every frame,
 * collecting faults as text instead of asserting inside the loop. The loop stops at the first
 * frame that adds a fault, when its frame budget is spent, or once the end screen has been
 * watched. The assertions after it then demand that a label was seen, that no fault was collected
 * and that the race ended, and finally read what the race's own rule watcher recorded.
 */
using Engine;
using Kelvra;

namespace Game.Tests;

/// <summary>
/// The "+N" labels over captures, watched frame by frame through whole autoplayed races: each is
/// gone within its lifetime, one racer's count is never shown twice, and none stays over the end screen.
/// </summary>
public class FloatingLabelTests
{
    [Theory]
    [InlineData(3, 5, 0.5f)]
    [InlineData(6, 2, 0.5f)]
    [InlineData(7, 4, 0f)]
    [InlineData(12, 2, 1f)]
    public void Capture_labels_end_within_their_lifetime_and_never_outlive_the_race(int level, int seed, float skill)
    {
        using var g = new HeadlessGame(new GameOptions { Level = level, Autoplay = true, AutoplaySkill = skill }, seed);
        g.Boot();
        var ended = false;
        var racing = false;
        GameManager.OnGameStart += () => racing = true;
        GameManager.OnGameEnd += _ => ended = true;
        Assert.True(g.RunUntil(() => racing, 60 * 20), "the race never started");
        var numbers = g.World.FindObjectOfType<CaptureNumbers>()!;
        var toasts = g.World.FindObjectOfType<RaceToasts>()!;
        // Collected once, inactive ones included, so that index i means the same label in this
        // list and in the array of times below.
        var labels = numbers.layer!.GameObject.GetComponentsInChildren<UIText>(includeInactive: true).Where(t => t.GameObject.Name == "Capture Number").ToList();
        // Game time of the last frame in which each label was inactive; its age on screen is
        // counted from there.
        var since = new double[labels.Count];
        var shownAny = false;
        var problems = new List<string>();
        // The race, then a second of its end screen.
        var afterEnd = 60;
        // At 60 frames a second this allows 240 s of race, so a race that hangs fails the final
        // check instead of running for ever.
        for (var frame = 0; frame < 60 * 240 && afterEnd > 0 && problems.Count == 0; frame++)
        {
            if (ended) afterEnd--;
            g.Frames(1);
            var now = g.World.Clock.GameTime;
            for (var i = 0; i < labels.Count; i++)
            {
                // Resetting the time on each inactive frame lets a reused label start a new
                // lifetime.
                if (!labels[i].GameObject.ActiveSelf) { since[i] = now; continue; }
                shownAny = true;
                var ink = OverlaySpacing.Footprint(labels[i].GameObject);
                if (ink.X < -1f || ink.X + ink.Width > numbers.canvas!.Size.X + 1f) problems.Add($"\"{labels[i].Text}\" runs off the picture's side ({ink.X:0} to {ink.X + ink.Width:0})");
                // Once the race is over any active label is a fault, whatever its age; before
                // that, 0.05 s (three frames) of overrun is tolerated.
                if (ended) problems.Add($"\"{labels[i].Text}\" still shown after the race ended");
                else if (now - since[i] > CaptureNumbers.Lifetime + 0.05) problems.Add($"\"{labels[i].Text}\" on screen for {now - since[i]:0.0} s");
                // Looks at each pair once. Alpha is levelled because labels of one racer may be
                // faded differently; the same number in another colour, or 200 units or more away,
                // is allowed.
                for (var j = 0; j < i; j++)
                    if (labels[j].GameObject.ActiveSelf && labels[j].Text == labels[i].Text && labels[j].Color.WithAlpha(1f) == labels[i].Color.WithAlpha(1f)
                        && Vector2.Distance(labels[j].GetComponent<RectTransform>()!.AnchoredPosition, labels[i].GetComponent<RectTransform>()!.AnchoredPosition) < 200f)
                        problems.Add($"\"{labels[i].Text}\" shown twice for one racer");
            }
            if (numbers.Fault() is { } fault) problems.Add(fault);
            foreach (var k in toasts.knockedOut)
            {
                if (!k.GameObject.ActiveSelf) continue;
                var ink = OverlaySpacing.Footprint(k.GameObject);
                if (ink.X < -1f || ink.X + ink.Width > numbers.canvas!.Size.X + 1f || ink.Center.Y > numbers.canvas.Size.Y - GateCounters.TopReserve + 1f)
                    problems.Add($"\"{k.Text}\" outside the free area ({ink})");
            }
        }
        Assert.True(shownAny, $"level {level} seed {seed}: no capture label was ever shown, so nothing was checked");
        Assert.True(problems.Count == 0, $"level {level} seed {seed} skill {skill}: {string.Join("; ", problems.Take(3))}");
        Assert.True(ended, $"level {level} seed {seed}: the race did not end");
        // The race's own rules watched the same labels, the announcements and their spacing.
        var broken = g.World.FindObjectOfType<RaceInvariants>()!.Breaks.Where(b => b.Rule is LabelsEndInTime.RuleName or OverlayPiecesApart.RuleName).ToList();
        Assert.True(broken.Count == 0, string.Join("; ", broken));
    }
}
