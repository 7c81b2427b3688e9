/*
 * Drives the race's feedback through small boards and hand-fed clocks, and checks what a person
 * would be shown. Board tests build a BoardFixture, walk racers over bubbles to raise the static
 * BubblesManager and GameManager events, then run frames so that toasts and the stunned look can
 * react. The tally, the hint sequence, the camera framing and the placing of gate counts are also
 * called directly, with times and positions written out in the test. Order matters in the board
 * tests: components that react to events are added before the walk that raises them.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Game.Tests;

/// <summary>The race's feedback where it carries logic: capture counts, places, hints, trail cuts, the follow camera.</summary>
public class FeedbackTests
{
    /// <summary>
    /// Puts the shipped localization.csv behind LanguageManager, which the tests comparing English
    /// texts rely on. It creates a GameObject, so callers set up their fixture or host first.
    /// </summary>
    static void LoadTexts() =>
        new GameObject("Language").AddComponent(new LanguageManager { localizationText = File.ReadAllText(Path.Combine(ShippedLevelTests.RepoContent(""), "localization.csv")) });

    // ---------------------------------------------------------------- "+N"

    [Fact]
    public void A_tally_reports_each_loop_once_its_fill_went_quiet_and_a_new_loop_reports_the_running_one()
    {
        // Times are passed in by hand, so the quiet period is tested without running frames. 0.15
        // s after the last bubble a count is still running and 0.21 s after it is reported, so the
        // period must lie between the two.
        using var f = BoardFixture.Create(rivals: 1);
        var (a, b) = ((FizzoCharacter)f.Player, (FizzoCharacter)f.Rivals[0]);
        var tally = new CaptureTally();
        var done = new List<Capture>();

        // Begin takes the result list as well, because starting a loop may have to report the
        // racer's previous one.
        tally.Begin(a, 0, done);
        tally.Add(a, new Vector3(0, 0, 0), 0.05);
        tally.Add(a, new Vector3(2, 0, 4), 0.10);
        tally.Add(b, new Vector3(9, 0, 9), 0.10);          // no loop seen for b: it still counts
        tally.Flush(0.25, done);
        Assert.Empty(done);                                 // 0.15 s after the last bubble: still running
        Assert.Equal((2, 1), (tally.Running(a), tally.Running(b)));

        tally.Flush(0.31, done);
        // The centre lies midway between the captured bubbles: (0, 0, 0) and (2, 0, 4) give (1, 0,
        // 2).
        Assert.Equal([new Capture(a, 2, new Vector3(1, 0, 2)), new Capture(b, 1, new Vector3(9, 0, 9))], done);
        Assert.Equal(0, tally.Running(a));

        done.Clear();
        tally.Begin(a, 1.0, done);
        tally.Add(a, Vector3.One, 1.0);
        // Only 0.05 s have passed, too short for a flush, so Begin itself must close the running
        // count. Without that the two loops would merge into one capture of 2.
        tally.Begin(a, 1.05, done);                         // the next loop closes at once
        tally.Add(a, Vector3.Zero, 1.1);
        tally.Begin(b, 1.1, done);                          // a loop that captures nothing reports nothing
        tally.Flush(2.0, done);
        // The first capture came from Begin and the second from Flush, hence this order. Racer b
        // has no entry, since its loop got no bubbles.
        Assert.Equal([new Capture(a, 1, Vector3.One), new Capture(a, 1, Vector3.Zero)], done);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_closed_loop_counts_every_bubble_its_fill_captures(bool centre)
    {
        // On a 7 by 7 board the ring from (1, 1) to (5, 5) is 16 bubbles long and encloses 3 by 3
        // = 9.
        using var f = BoardFixture.Create(center: centre, boards: new TestBoard(7, 7));
        var tally = new CaptureTally();
        var done = new List<Capture>();
        var loops = 0;
        BubblesManager.OnLoopClosed += racer => { loops++; tally.Begin(racer, f.Host.World.Clock.GameTime, done); };
        // Bubbles the racer steps on arrive with byFill false and are left out, otherwise the ring
        // would be counted along with its inside.
        BubblesManager.OnBubblePopped += (b, racer, byFill) => { if (byFill) tally.Add(racer, b.Transform.Position, f.Host.World.Clock.GameTime); };

        f.Walk(f.Player, BoardFixture.Ring(1, 1, 5, 5));
        // Flushing after each frame mimics a running race: the count must survive while the fill
        // goes on and come out once, not in pieces.
        for (var i = 0; i < 60; i++)
        {
            f.Host.Frame();
            tally.Flush(f.Host.World.Clock.GameTime, done);
        }

        Assert.Equal(1, loops);
        var capture = Assert.Single(done);
        Assert.Same(f.Player, capture.Racer);
        // The player owns ring and inside, 25 bubbles, so 25 - 16 = 9. The next line pins the
        // number itself, in case both sides of this one were wrong together.
        Assert.Equal(f.Owned(f.Player).Count - 16, capture.Count);   // everything but the ring itself
        Assert.Equal(9, capture.Count);
        Assert.Equal(f.At(3, 3).Transform.Position, capture.Centre);
    }

    // ---------------------------------------------------------------- places

    [Fact]
    public void Racers_take_their_places_in_arrival_order_rivals_are_announced_while_the_player_races_and_the_end_screen_shows_its_place()
    {
        // The level is needed because FizzoLevel hands out the places. Toasts exist and have run
        // two frames before the first arrival, so they can hear it.
        using var f = BoardFixture.Create(rivals: 2, withLevel: true);
        LoadTexts();
        var toasts = new GameObject("Toasts").AddComponent<RaceToasts>();
        var places = new List<(string, int)>();
        FizzoLevel.OnRacerArrived += (racer, place) => places.Add((racer.GameObject.Name, place));
        var ends = new List<bool>();
        GameManager.OnGameEnd += ends.Add;
        f.Host.Frames(2);
        var level = FizzoLevel.Instance!;

        level.SetArrivalRank(f.Rivals[0]);
        Assert.Equal("Blue finished 1st!", toasts.LastBanner);
        level.SetArrivalRank(f.Rivals[1]);
        Assert.Equal("Orange finished 2nd!", toasts.LastBanner);
        // 0 stands for "not arrived yet", even though two rivals already have places.
        Assert.Equal(0, EndPlace.PlayerPlace());

        level.SetArrivalRank(f.Player);
        Assert.Equal([("Rival 1", 1), ("Rival 2", 2), ("Player", 3)], places);
        // A single false: the rivals' arrivals did not end the game, the player's did, and third
        // place is a defeat.
        Assert.Equal([false], ends);
        Assert.Equal(3, EndPlace.PlayerPlace());
        Assert.Null(toasts.LastBanner);                     // the end hides the race's announcements
        Assert.Equal("You finished 3rd", RaceTexts.YourPlace(EndPlace.PlayerPlace()));
    }

    /// <summary>
    /// Besides the six named colours there is plain grey, which must still get a name. It expects
    /// Blue although Pink is nearer in plain RGB distance, so a simple nearest-colour match would
    /// fail that row.
    /// </summary>
    public static TheoryData<byte, byte, byte, string> Colours => new()
    {
        { 255, 235, 4, "Yellow" }, { 0, 114, 178, "Blue" }, { 213, 94, 0, "Orange" },
        { 204, 121, 167, "Pink" }, { 0, 158, 115, "Green" }, { 230, 40, 40, "Red" }, { 128, 128, 128, "Blue" },
    };

    [Theory, MemberData(nameof(Colours))]
    public void A_racer_is_named_after_its_colour(byte r, byte g, byte b, string name)
    {
        using var host = new TestHost();
        LoadTexts();
        Assert.Equal(name, RaceTexts.RacerName(Color.FromBytes(r, g, b)));
    }

    // ---------------------------------------------------------------- hints

    /// <summary>Steps: seconds, player pops, captures, cuts, rival trail near -> hint on screen.</summary>
    public static TheoryData<string, (double t, int pops, int loops, int cuts, bool near)[], RaceHint[]> HintRuns => new()
    {
        {
            "in turn, each once its lesson is done",
            [(0, 0, 0, 0, false), (1, 5, 0, 0, false), (2.6, 8, 0, 0, false), (3.7, 8, 0, 0, false), (6.0, 9, 1, 0, false), (7.3, 9, 1, 0, false), (8.4, 9, 1, 0, true), (11, 9, 1, 1, true)],
            [RaceHint.PopBubbles, RaceHint.PopBubbles, RaceHint.None, RaceHint.CloseLoop, RaceHint.CloseLoop, RaceHint.None, RaceHint.CutTrail, RaceHint.None]
        },
        {
            "a hint stays at least its minimum, and at most its maximum",
            [(0, 0, 0, 0, false), (2.6, 0, 0, 0, false), (9.1, 0, 0, 0, false), (10.2, 0, 0, 0, false), (15, 8, 0, 0, false), (19.3, 8, 0, 0, false)],
            [RaceHint.PopBubbles, RaceHint.PopBubbles, RaceHint.None, RaceHint.CloseLoop, RaceHint.CloseLoop, RaceHint.None]
        },
        {
            "a lesson done before its turn is skipped; the trail hint waits for a rival's trail",
            [(0, 0, 0, 0, false), (1, 9, 1, 0, false), (2.5, 9, 1, 0, false), (3.5, 9, 1, 0, false), (20, 9, 1, 0, false), (21, 9, 1, 0, true)],
            [RaceHint.PopBubbles, RaceHint.PopBubbles, RaceHint.None, RaceHint.None, RaceHint.None, RaceHint.CutTrail]
        },
    };

    /// <summary>
    /// The rows bracket the timing. A finished lesson's hint is still up after 2.3 s and gone after
    /// 2.5 s; an unfinished one is still up after 4.8 s and gone after 9.1 s. In the first row
    /// PopBubbles goes at 2.6, CloseLoop is up at 3.7, and the capture seen at 6.0 clears it only
    /// by 7.3.
    /// </summary>
    [Theory, MemberData(nameof(HintRuns))]
    public void Hints_come_one_after_another_as_the_player_meets_them(string why, (double t, int pops, int loops, int cuts, bool near)[] steps, RaceHint[] expected)
    {
        var hints = new HintSequence();
        hints.Restart(0);
        var seen = new List<RaceHint>();
        foreach (var (t, pops, loops, cuts, near) in steps)
        {
            // The numbers are totals since the race began, not gains since the last step, so a row
            // repeats 8 pops while nothing new is popped.
            var progress = new HintProgress { Pops = pops, Captures = loops, Cuts = cuts, RivalTrailNear = near };
            hints.Update(t, progress);
            seen.Add(hints.Current);
        }
        // Compares the whole run at once so that a failure prints the full sequence of hints,
        // which shows where the timing slipped.
        Assert.True(expected.SequenceEqual(seen), $"{why}: {string.Join(", ", seen)}");
    }

    [Fact]
    public void Lessons_learned_in_one_race_are_not_shown_again_in_the_next()
    {
        var hints = new HintSequence();
        hints.Restart(0);
        hints.Update(0, default);
        hints.Update(3, new HintProgress { Pops = 10 });
        Assert.Equal(RaceHint.None, hints.Current);
        // Restart resets the clock but keeps the learned lessons. The progress fed next is back at
        // zero pops, yet PopBubbles is skipped and CloseLoop comes up in the first update.
        hints.Restart(100);
        hints.Update(100, default);
        Assert.Equal(RaceHint.CloseLoop, hints.Current);
    }

    // ---------------------------------------------------------------- trail cuts and the stunned look

    [Fact]
    public void Cutting_a_rivals_trail_knocks_it_out_and_it_shows_stunned_for_its_2_seconds()
    {
        using var f = BoardFixture.Create(rivals: 1, boards: new TestBoard(9, 9));
        var rival = f.Rivals[0];
        var body = rival.GameObject.AddChild("Body").AddComponent(new SkinnedMeshRenderer { Color = BoardFixture.RivalColors[0] });
        var look = StunnedLook.AddTo(rival.GameObject, rival, body);
        // Far off the 9 by 9 board, so a rival sent there cannot touch the bubbles this test uses.
        rival.respawnPoint = new Vector3(-50, 0, 0);
        var cuts = new List<(FizzoCharacter victim, FizzoCharacter cutter, bool defeated)>();
        // IsDefeated is read inside the handler, which pins the order: the victim must already be
        // knocked out when OnTrailCut is raised.
        BubblesManager.OnTrailCut += (v, c) => cuts.Add((v, c, v.IsDefeated));

        f.Walk(rival, (4, 0), (4, 1), (4, 2), (4, 3));
        // (4, 2) is the third bubble of the rival's open trail; stepping on it is the cut.
        f.Walk(f.Player, (2, 2), (3, 2), (4, 2));

        var cut = Assert.Single(cuts);
        Assert.Equal(((FizzoCharacter)rival, (FizzoCharacter)f.Player, true), cut);
        Assert.True(rival.IsDefeated);
        // Checks the look part-way through the 2 seconds. At 60 frames a second, 40 frames are
        // 0.67 s, and the 1.5 s run below brings the total to 2.17 s, just past the end.
        f.Host.Frames(40);
        Assert.True(look.Stunned);
        Assert.All(look.stars, s => Assert.True(s.GameObject.ActiveSelf));
        Assert.NotEqual(BoardFixture.RivalColors[0], body.Color);

        f.Host.RunSeconds(1.5);
        Assert.False(rival.IsDefeated);
        Assert.False(look.Stunned);
        Assert.All(look.stars, s => Assert.False(s.GameObject.ActiveSelf));
        // The stunned look tints the body, so recovery has to give back the exact colour it had
        // before.
        Assert.Equal(BoardFixture.RivalColors[0], body.Color);
    }

    [Fact]
    public void A_rival_already_through_the_finish_shows_no_knock_out_when_its_old_trail_is_cut()
    {
        // Has the same trail and cut as the test before, with an arrival in between. The level is
        // there so that the rival can be ranked as finished.
        using var f = BoardFixture.Create(rivals: 1, withLevel: true, boards: new TestBoard(9, 9));
        LoadTexts();
        var rival = f.Rivals[0];
        var body = rival.GameObject.AddChild("Body").AddComponent(new SkinnedMeshRenderer { Color = BoardFixture.RivalColors[0] });
        var look = StunnedLook.AddTo(rival.GameObject, rival, body);
        var overlay = new GameObject("Overlay");
        var label = overlay.AddChild("KnockedOut").AddComponent<UIText>();
        var toasts = overlay.AddComponent(new RaceToasts());
        toasts.knockedOut.Add(label);
        f.Host.Frames(2);

        // The rival leaves a trail, then finishes; the player runs across that trail.
        f.Walk(rival, (4, 0), (4, 1), (4, 2), (4, 3));
        FizzoLevel.Instance!.SetArrivalRank(rival);
        f.Walk(f.Player, (2, 2), (3, 2), (4, 2));
        // Gives the label, the stars and the tint time to appear, so that their absence below
        // means something.
        f.Host.Frames(10);

        Assert.False(rival.IsDefeated);   // a racer through the finish is not knocked out at all
        Assert.False(label.GameObject.ActiveSelf, "\"Knocked out!\" came up over a racer that had finished");
        Assert.False(look.Stunned);
        Assert.All(look.stars, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Equal(BoardFixture.RivalColors[0], body.Color);
    }

    [Fact]
    public void A_rival_already_through_the_finish_is_not_knocked_out_by_a_cut_of_the_trail_it_left()
    {
        using var f = BoardFixture.Create(rivals: 1, withLevel: true, boards: new TestBoard(9, 9));
        var rival = f.Rivals[0];
        // Differs from the podium on purpose: a knock-out that moved the rival here would show up
        // in the position check at the end.
        rival.respawnPoint = new Vector3(-50, 0, 0);
        var cuts = new List<FizzoCharacter>();
        BubblesManager.OnTrailCut += (v, _) => cuts.Add(v);

        // The trail must be laid before the arrival, since the case is about bubbles left open by
        // a racer who then finishes.
        f.Walk(rival, (4, 0), (4, 1), (4, 2), (4, 3));
        var podium = new Vector3(20, 0, 40);
        rival.Transform.Position = podium;
        FizzoLevel.Instance!.SetArrivalRank(rival);
        f.Walk(f.Player, (2, 2), (3, 2), (4, 2));

        Assert.Empty(cuts);
        // Kills goes up on the racer that is cut, not on the cutter, so 0 here means that no
        // knock-out was counted against the rival.
        Assert.Equal(0, rival.Kills);
        Assert.False(rival.IsDefeated);
        Assert.Equal(podium, rival.Transform.Position);
        // The bubble stepped on is the player's; the rest of the trail keeps the rival's colour.
        Assert.Contains((4, 2), f.Owned(f.Player));
        Assert.Equal([(4, 0), (4, 1), (4, 3)], f.Owned(rival).Order());
    }

    [Fact]
    public void A_trail_cut_after_the_race_ended_is_not_announced_over_the_end_screen()
    {
        // There is no level in this fixture, so the test raises the game's end and the next
        // level's start itself.
        using var f = BoardFixture.Create(rivals: 1, boards: new TestBoard(9, 9));
        var rival = f.Rivals[0];
        rival.respawnPoint = new Vector3(-50, 0, 0);
        var overlay = new GameObject("Overlay");
        var toast = overlay.AddChild("Toast").AddComponent<UIText>();
        var toasts = overlay.AddComponent(new RaceToasts { toast = toast });
        f.Host.Frames(2);

        // The race is over (the player arrived); the rival runs on and cuts the player's trail.
        GameManager.RaiseGameEnd(true);
        f.Walk(f.Player, (4, 0), (4, 1), (4, 2), (4, 3));
        f.Walk(rival, (2, 2), (3, 2), (4, 2));
        f.Host.Frames(2);
        // Looks at any announcement rather than just the trail cut, so another toast slipping
        // through would fail too.
        Assert.False(toasts.AnyShowing, $"\"{toast.Text}\" came up over the end screen");

        // The next level's race announces again.
        GameManager.RaiseLevelCreated();
        // Uses a fresh line of bubbles, because the first trail was already cut at (4, 2).
        f.Walk(f.Player, (6, 0), (6, 1), (6, 2), (6, 3));
        f.Walk(rival, (5, 2), (6, 2));
        f.Host.Frames(1);
        Assert.True(toasts.TrailCutShowing);
    }

    // ---------------------------------------------------------------- the follow camera

    /// <summary>Board columns, player x -> framed x (pitch 1; the grid sits half a pitch left of the board's centre).</summary>
    public static TheoryData<int, float, float> Framings => new()
    {
        { 8, 4f, -0.5f },         // narrower than the view: the board stays centred
        { 16, 0f, 0f },           // in the middle: on the player
        { 16, -7f, -3.6f },       // near a side: stops where the view reaches 1.5 past it
        { 28, 11f, 9.1f - 0.5f },
        { 28, 6f, 6f },
    };

    /// <summary>
    /// The rows fit a view reaching 6.4 to each side. With 16 columns the centre may move 8 + 1.5 -
    /// 6.4 = 3.1 from the board's middle at -0.5, so x = -7 stops at -3.6. With 28 columns the
    /// limit is 9.1. With 8 columns the sum is negative, so the view stays at -0.5.
    /// </summary>
    [Theory, MemberData(nameof(Framings))]
    public void The_cameras_follow_the_player_across_its_board_but_not_past_its_sides(int columns, float x, float framed)
    {
        using var f = BoardFixture.Create(boards: new TestBoard(columns, 10));
        var at = RaceCameras.Frame(new Vector3(x, 0f, -2f));
        Assert.Equal(framed, at.X, 3);
        // Z is passed through as it is: the framing limits movement sideways, not along the
        // course.
        Assert.Equal(-2f, at.Z);
    }


    [Fact]
    public void The_follow_camera_looks_the_same_way_wherever_the_player_runs_and_shows_the_gate_row_from_mid_board()
    {
        // The screen size is set before the camera runs, since the viewport positions depend on
        // the picture's shape and the HUD line below assumes a height of 1920.
        using var host = new TestHost();
        host.World.App.ScreenWidth = 1080;
        host.World.App.ScreenHeight = 1920;
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var player = new GameObject("Player");
        EngineObject.Instantiate(RaceCameras.Template(() => player.Transform));
        host.Frames(2);
        // Taken after two frames, once the follow camera has set the view; later positions are
        // compared with this direction.
        var forward = main.Transform.Forward;

        // The largest board has 28 rows: from its middle the gate row stands 15 units ahead.
        foreach (var (x, z, heading) in new[] { (0f, 0f, 0f), (9f, 3f, 90f), (-11f, 40f, 200f) })
        {
            // The heading changes along with the position, so a camera that turned with the player
            // would fail the next check.
            player.Transform.SetPositionAndRotation(new Vector3(x, 0, z), Rotation.Euler(0, heading, 0));
            host.Frames(2);
            Assert.True(Vector3.Dot(forward, main.Transform.Forward) > 0.99999f, $"the view turned at ({x}, {z})");
            var gateRow = main.WorldToViewportPoint(new Vector3(x, 0, z + 15f));
            // Viewport Y runs from 0 at the bottom to 1 at the top, so the height reserved for the
            // HUD is subtracted from 1. The gate row has to appear below that line.
            var hudLine = 1f - GateCounters.TopReserve / 1920f;
            Assert.InRange(gateRow.Y, 0.5f, hudLine);
            var self = main.WorldToViewportPoint(player.Transform.Position);
            Assert.InRange(self.Y, 0.2f, 0.5f);             // the player stands in the lower half
        }
    }

    // Two gate counts: the first placed at (firstX, 900), the second wanted at (x, y), both of
    // `digits` digits; where the second must stand.
    public static TheoryData<float, float, float, int, string> CountPairs => new()
    {
        { 570f, 720f, 900f, 3, "beside, on the right" },   // "131" and "141" 150 apart touched
        { 570f, 420f, 900f, 3, "beside, on the left" },
        { 570f, 580f, 900f, 2, "beside, on the right" },   // even on top of each other, they go side by side
        { 570f, 900f, 900f, 3, "where wanted" },           // far enough apart already
        { 570f, 560f, 700f, 3, "where wanted" },           // another line
        { 900f, 990f, 900f, 3, "above" },                  // no room on the right, near the picture's edge
    };

    /// <summary>
    /// The rows give centres on a canvas 1080 wide. Counts 150 apart are too close with three
    /// digits, while 330 apart is enough. On the right edge, 900 and 990 leave no room beside, so
    /// the second count moves to another line.
    /// </summary>
    [Theory, MemberData(nameof(CountPairs))]
    public void Gate_counts_side_by_side_keep_a_space_between_their_numbers(float firstX, float x, float y, int digits, string expected)
    {
        var first = new Vector2(firstX, 900f);
        var width = GateCounters.Width(digits);
        var at = GateCounters.Place([first], [width], new Vector2(x, y), width, canvasWidth: 1080f);
        // Place returns just a position, so the test works out which choice was made. Canvas Y
        // grows downwards, which is why a smaller Y means above.
        var where = at == new Vector2(x, y) ? "where wanted"
            : at.Y < first.Y - 1f ? "above"
            : at.X > first.X ? "beside, on the right" : "beside, on the left";
        Assert.Equal(expected, where);
        // Numbers on separate lines may overlap in X. On the same line both are equally wide, so
        // their centres must be more than one width apart.
        if (MathF.Abs(at.Y - first.Y) < GateCounters.FontSize)
            Assert.True(MathF.Abs(at.X - first.X) > width, $"the numbers touch: {first.X} and {at.X}, each {width} wide");
        Assert.InRange(at.X, GateCounters.SideMargin, 1080f - GateCounters.SideMargin);
    }
}
