/*
 * Checks that text in the race overlay and on the start screen stays whole and uncovered. Gate
 * counts are held inside the picture by GateCounters.KeepInside; labels that follow the world are
 * shifted or hidden by an OverlaySpacing component. That component is tested on a canvas built by
 * hand: its lists are filled, it is added to the canvas, and a frame is run before the result is
 * read. The start screen is tested in a booted headless game instead. In the hand-built pictures,
 * 1080 by 1920, y grows upward from the bottom.
 */
using Engine;
using TestSupport;

namespace Game.Tests;

/// <summary>The race overlay stays readable: counts whole inside the picture, pieces that follow the world off the announcements.</summary>
public class OverlaySpacingTests
{
    [Theory]
    [InlineData(0f, 3)]       // level 12's "168" at a gate off the left edge
    [InlineData(-400f, 4)]
    [InlineData(1080f, 3)]
    [InlineData(1200f, 2)]
    [InlineData(40f, 1)]
    public void A_gate_count_at_the_edge_is_drawn_whole(float wantedX, int digits)
    {
        var width = GateCounters.Width(digits);
        // The position is the middle of the number, so it has to stay half the width away from
        // either side. A wanted x of 0 would leave half the digits outside and must come back as
        // width / 2 or more.
        var at = GateCounters.KeepInside(new Vector2(wantedX, 900f), width, new Vector2(1080f, 1920f));
        Assert.InRange(at.X - width / 2, 0f, 1080f);
        Assert.InRange(at.X + width / 2, 0f, 1080f);
    }

    // A banner (900 x 120) at y 1240 and a "Trail cut!"-sized piece near the bottom at y 200; where a
    // label wanted at (x, y) goes.
    public static TheoryData<string, float, float, string> Cases => new()
    {
        { "Knocked out!", 540f, 1240f, "below the banner" },
        { "Knocked out!", 300f, 1290f, "below the banner" },
        { "131", 540f, 1180f, "below the banner" },
        { "Knocked out!", 540f, 200f, "above the low piece" },   // below would leave the picture
        { "Knocked out!", 540f, 700f, "where wanted" },
    };

    /// <summary>
    /// The label wanted at y 1290 is close to the banner's top edge at 1300 and still has to go
    /// below it, so the side is not chosen by nearness. At the low piece, which spans 115 to 285,
    /// it goes up instead.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void A_label_that_follows_the_world_moves_off_the_announcements(string text, float x, float y, string expected)
    {
        using var host = new TestHost();
        host.World.App.ScreenWidth = 1080;
        host.World.App.ScreenHeight = 1920;
        var canvasGo = new GameObject("Overlay");
        var canvas = canvasGo.AddComponent<Canvas>();
        GameObject Piece(string name, Vector2 at, Vector2 size)
        {
            var go = canvasGo.AddChild(name);
            var rt = go.AddComponent<RectTransform>().SetAnchor(Vector2.Zero);
            rt.SizeDelta = size;
            rt.AnchoredPosition = at;
            return go;
        }
        var banner = Piece("FinishBanner", new Vector2(540f, 1240f), new Vector2(900f, 120f));
        var low = Piece("LowNote", new Vector2(540f, 200f), new Vector2(1000f, 170f));
        var labelGo = Piece("KnockedOut0", new Vector2(x, y), new Vector2(520f, 80f));
        var label = labelGo.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = 54f;
        label.OutlineWidth = 7f;
        var spacing = new OverlaySpacing { canvas = canvas };
        spacing.fixedPieces.AddRange([banner, low]);
        spacing.movableLabels.Add(label);
        canvasGo.AddComponent(spacing);

        // Nothing has been moved before the first frame, so an overlap must be found in exactly
        // the cases that expect a move.
        Assert.Equal(expected == "where wanted", spacing.FindOverlap() is null);
        host.Frames(1);
        Assert.Null(spacing.LastOverlap);
        var at = labelGo.GetComponent<RectTransform>()!.AnchoredPosition;
        var ink = OverlaySpacing.Footprint(labelGo);
        // Turns the final position into one of the expected phrases: moved down and wholly under
        // the banner, or moved up and wholly over the low piece. Anything else becomes a text with
        // the position in it, which then shows in the failure.
        var where = at == new Vector2(x, y) ? "where wanted"
            : at.Y < y && ink.Y + ink.Height <= UILayout.WorldRect(banner).Y ? "below the banner"
            : at.Y > y && ink.Y >= UILayout.WorldRect(low).Y + UILayout.WorldRect(low).Height ? "above the low piece" : $"moved to {at}";
        Assert.Equal(expected, where);
        // Labels may dodge up or down, but not sideways.
        Assert.Equal(x, at.X);
    }

    [Fact]
    public void A_piece_carried_along_by_a_label_that_moved_is_judged_where_it_went()
    {
        using var host = new TestHost();
        host.World.App.ScreenWidth = 1080;
        host.World.App.ScreenHeight = 1920;
        var canvasGo = new GameObject("Overlay");
        var canvas = canvasGo.AddComponent<Canvas>();
        var banner = canvasGo.AddChild("FinishBanner");
        var brt = banner.AddComponent<RectTransform>().SetAnchor(Vector2.Zero);
        (brt.SizeDelta, brt.AnchoredPosition) = (new Vector2(900f, 120f), new Vector2(540f, 1240f));
        // A count on the banner's lower edge, and a badge at the end of its box (clear of its digits) that goes where it goes.
        var labelGo = canvasGo.AddChild("GateCount0");
        var lrt = labelGo.AddComponent<RectTransform>().SetAnchor(Vector2.Zero);
        (lrt.SizeDelta, lrt.AnchoredPosition) = (new Vector2(520f, 80f), new Vector2(540f, 1180f));
        var label = labelGo.AddComponent<UIText>();
        (label.Text, label.FontSize, label.OutlineWidth) = ("131", 54f, 7f);
        var badge = labelGo.AddChild("Badge");
        // The badge is a child of the label, 200 to the right of its middle, so it travels with
        // the label although it is listed among the fixed pieces.
        var crt = badge.AddComponent<RectTransform>();
        (crt.SizeDelta, crt.AnchoredPosition) = (new Vector2(60f, 60f), new Vector2(200f, 0f));
        var spacing = new OverlaySpacing { canvas = canvas };
        spacing.fixedPieces.AddRange([banner, badge]);
        spacing.movableLabels.Add(label);
        canvasGo.AddComponent(spacing);
        // The badge reaches from y 1150 to 1210 and the banner starts at 1180, so they overlap by
        // 30 until the count moves.
        Assert.Equal("FinishBanner and Badge", spacing.FindOverlap());

        host.Frames(1);
        Assert.True(lrt.AnchoredPosition.Y < 1180f, "the count did not move off the banner");
        // If the badge were judged by the place it had before the label moved, the old overlap
        // would still be reported.
        Assert.Null(spacing.FindOverlap());
        Assert.Null(spacing.LastOverlap);
    }

    [Fact]
    public void Knocked_out_labels_crowded_together_move_apart_or_wait_hidden_and_never_overlap()
    {
        using var host = new TestHost();
        host.World.App.ScreenWidth = 1080;
        host.World.App.ScreenHeight = 1920;
        var canvasGo = new GameObject("Overlay");
        var canvas = canvasGo.AddComponent<Canvas>();
        var spacing = new OverlaySpacing { canvas = canvas };
        // A wall of announcements above and below a narrow free band, and six labels on one spot in it.
        foreach (var (name, y, h) in new[] { ("Top", 1300f, 900f), ("Bottom", 250f, 700f) })
        {
            var go = canvasGo.AddChild(name);
            var rt = go.AddComponent<RectTransform>().SetAnchor(Vector2.Zero);
            (rt.SizeDelta, rt.AnchoredPosition) = (new Vector2(1080f, h), new Vector2(540f, y));
            spacing.fixedPieces.Add(go);
        }
        // Top covers y 850 to 1750 and Bottom ends at 600. The band of 250 between them holds
        // three boxes of 80 one over another, not six.
        var labels = new List<UIText>();
        for (var i = 0; i < 6; i++)
        {
            var go = canvasGo.AddChild($"KnockedOut{i}");
            var rt = go.AddComponent<RectTransform>().SetAnchor(Vector2.Zero);
            (rt.SizeDelta, rt.AnchoredPosition) = (new Vector2(520f, 80f), new Vector2(540f, 750f));
            var t = go.AddComponent<UIText>();
            (t.Text, t.FontSize, t.OutlineWidth) = ("Knocked out!", 54f, 7f);
            labels.Add(t);
        }
        // Unlike the labels in the tests above, these go into the list whose members may be hidden
        // when there is no room.
        spacing.yieldingLabels.AddRange(labels);
        canvasGo.AddComponent(spacing);
        host.Frames(1);
        Assert.Null(spacing.LastOverlap);
        // Hiding all six would avoid overlaps too, so at least one has to stay visible, and at
        // least one has to give way.
        Assert.InRange(labels.Count(l => l.GameObject.ActiveSelf), 1, 5);
    }
}

/// <summary>The start screen's title and its decorative bubbles leave the gate counts of the level under it readable.</summary>
public class StartScreenCountsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(12)]
    [InlineData(20)]
    [InlineData(30)]
    public void No_title_bubble_lies_over_a_gate_count_on_the_start_screen(int level)
    {
        using var g = new HeadlessGame(new GameOptions { Level = level }, seed: 1);
        g.Boot();
        // The counts belong to the level and the bubbles to the start screen, so both must be
        // there before anything is measured. The wait gives up after 600 frames.
        Assert.True(g.RunUntil(() => FizzoLevel.Instance is not null && Kelvra.UIManager.Instance?.startScreen?.ParentObject is { ActiveSelf: true }, 600));
        g.Frames(5);
        var counts = g.World.FindObjectOfType<GateCounters>()!.labels.Where(l => l.GameObject.ActiveInHierarchy).ToList();
        // With no visible count the loops below would pass without comparing anything.
        Assert.NotEmpty(counts);
        var title = Kelvra.UIManager.Instance!.startScreen!.ParentObject.Transform.FindDeep("TitleBlock")!;
        for (var i = 0; i < title.ChildCount; i++)
        {
            var piece = title.GetChild(i).GameObject;
            if (!piece.Name.StartsWith("Bubble", StringComparison.Ordinal)) continue;
            var bubble = UILayout.WorldRect(piece);
            foreach (var count in counts)
            {
                var ink = OverlaySpacing.Footprint(count.GameObject);
                // Two rectangles are apart when one ends before the other begins on either axis.
                // Touching edges count as apart: a bubble from x 100 to 150 clears a count that
                // starts at 150.
                var apart = bubble.X >= ink.X + ink.Width || ink.X >= bubble.X + bubble.Width || bubble.Y >= ink.Y + ink.Height || ink.Y >= bubble.Y + bubble.Height;
                Assert.True(apart, $"level {level}: {piece.Name} at {bubble} lies over the count \"{count.Text}\" at {ink}");
            }
        }
    }
}
