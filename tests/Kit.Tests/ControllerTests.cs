/*
 * Checks how Controller turns raw touches into enter, drag, release and start-point events.
 * TouchScript replaces the input source and hands over one prepared array of touches per frame;
 * Play queues an array and steps the host, and the handlers added in the constructor write each
 * event to the log as text. Tests compare that log, so the order of events matters as much as
 * their positions. Input is off until TouchOnStart or a game start turns it on.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Kit.Tests;

/// <summary>Feeds exact touches frame by frame, phases included (a mouse cannot cancel).</summary>
sealed class TouchScript : IInputSource
{
    /// <summary>
    /// One entry per frame, oldest first. An entry may hold several touches, and their order is
    /// kept.
    /// </summary>
    readonly Queue<Touch[]> frames = new();

    public void Push(params Touch[] touches) => frames.Enqueue(touches);

    public void Sample(InputState state)
    {
        // With nothing queued the frame has no touch at all, which is not the same as a touch that
        // ended.
        if (frames.Count == 0) return;
        foreach (var t in frames.Dequeue()) state.AddTouch(t);
    }
}

public class ControllerTests : IDisposable
{
    // Screen 1000 x 2000 pixels without a camera: normalized = pixel / (1000, 2000).
    // Banner strip: y / 2000 < 206 / 2000, so rows below 206 pixels.
    readonly TestHost host;
    readonly TouchScript script = new();
    readonly List<string> log = [];
    readonly Controller controller;

    /// <summary>
    /// The input source is in place before the first frame, and the controller exists before the
    /// handlers are added. The closing frame passes with an empty script, so it adds nothing to the
    /// log.
    /// </summary>
    public ControllerTests()
    {
        host = new TestHost();
        host.World.App.ScreenWidth = 1000;
        host.World.App.ScreenHeight = 2000;
        host.World.Input.Source = script;
        SaveManager.saveContainer = new SaveContainer();
        controller = new GameObject("Controller").AddComponent<Controller>();
        // Measured in normalized units, so the radius is 125 pixels across but 250 pixels up or
        // down on this screen.
        controller.maxDistanceStartToDrag = 0.125f;
        Controller.OnTouchEnter += p => log.Add($"enter {F(p)}");
        Controller.OnTouchDrag += p => log.Add($"drag {F(p)}");
        Controller.OnTouchRelease += p => log.Add($"release {F(p)}");
        Controller.OnStartPosChanged += p => log.Add($"start {F(p)}");
        host.Frame();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Rounds to three decimals in the invariant culture, so the expected texts hold on a machine
    /// with a decimal comma and small float errors vanish: row 206 gives 0.103.
    /// </summary>
    static string F(Vector2 p) => FormattableString.Invariant($"{p.X:0.###},{p.Y:0.###}");

    static Touch T(int finger, float x, float y, TouchPhase phase) => new(finger, new Vector2(x, y), phase);

    const TouchPhase B = TouchPhase.Began, M = TouchPhase.Moved, S = TouchPhase.Stationary, E = TouchPhase.Ended, C = TouchPhase.Canceled;

    /// <summary>
    /// Each argument is one frame. The touches are queued before the frame that samples them, and a
    /// later call continues the gesture where the last one stopped.
    /// </summary>
    void Play(params Touch[][] frames)
    {
        foreach (var f in frames)
        {
            script.Push(f);
            host.Frame();
        }
    }

    /// <summary>
    /// Each row holds a name, the touches of each frame and the expected log. When a drag passes
    /// the radius, the start point is pulled along: from 0.5 to 0.3 it ends at 0.3 + 0.125 = 0.425,
    /// and its event comes before the drag. Moving back to 0.35 is only 0.075 away, so no start
    /// event follows. A touch is judged by the strip when it is first seen, so one that began there
    /// stays ignored after leaving it.
    /// </summary>
    public static TheoryData<string, Touch[][], string[]> Gestures => new()
    {
        {
            "down, move, hold, lift",
            [[T(0, 500, 1000, B)], [T(0, 550, 1000, M)], [T(0, 550, 1000, S)], [T(0, 550, 1000, E)]],
            ["enter 0.5,0.5", "drag 0.55,0.5", "drag 0.55,0.5", "release 0.55,0.5"]
        },
        {
            "second finger ignored: its moves and its lift change nothing",
            [[T(0, 500, 1000, B)], [T(0, 500, 1000, S), T(1, 100, 1000, B)], [T(1, 900, 1000, M), T(0, 520, 1000, M)], [T(1, 900, 1000, E)], [T(0, 520, 1000, E)]],
            ["enter 0.5,0.5", "drag 0.5,0.5", "drag 0.52,0.5", "release 0.52,0.5"]
        },
        {
            "touch beginning in the banner strip ignored, and the other touch of that frame too",
            [[T(0, 500, 100, B), T(1, 500, 1000, B)], [T(1, 600, 1000, M)], [T(1, 600, 1000, E)]],
            []
        },
        {
            "banner edge: row 206 is outside the strip",
            [[T(0, 500, 206, B)], [T(0, 500, 205, M)], [T(0, 500, 206, E)]],
            ["enter 0.5,0.103", "release 0.5,0.103"]
        },
        {
            "drag into the strip: no drag there, resumes outside, lift inside ends with the last seen position",
            [[T(0, 500, 1000, B)], [T(0, 500, 600, M)], [T(0, 500, 100, M)], [T(0, 500, 700, M)], [T(0, 500, 50, M)], [T(0, 500, 50, E)]],
            ["enter 0.5,0.5", "start 0.5,0.425", "drag 0.5,0.3", "drag 0.5,0.35", "release 0.5,0.35"]
        },
        {
            "cancelled is not a release: the finger stays tracked until it ends",
            [[T(0, 500, 1000, B)], [T(0, 500, 1000, C)], [T(1, 200, 1000, B)], [T(0, 540, 1000, M)], [T(0, 540, 1000, E)]],
            ["enter 0.5,0.5", "drag 0.54,0.5", "release 0.54,0.5"]
        },
        {
            "start point follows the finger: start event before drag, then exactly the radius away",
            [[T(0, 500, 1000, B)], [T(0, 500, 1500, M)]],
            ["enter 0.5,0.5", "start 0.5,0.625", "drag 0.5,0.75"]
        },
        {
            "finger exactly at the radius does not move the start point",
            [[T(0, 500, 1000, B)], [T(0, 625, 1000, M)]],
            ["enter 0.5,0.5", "drag 0.625,0.5"]
        },
        {
            "a touch already held when input starts is tracked from the first frame",
            [[T(0, 500, 1000, S)], [T(0, 520, 1000, M)], [T(0, 520, 1000, E)]],
            ["enter 0.5,0.5", "drag 0.52,0.5", "release 0.52,0.5"]
        },
        {
            "a held touch in the banner strip when input starts is not taken",
            [[T(0, 500, 100, S)], [T(0, 500, 1000, M)], [T(0, 500, 1000, E)]],
            []
        },

    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Gesture_raises_the_expected_events(string name, Touch[][] frames, string[] expected)
    {
        controller.TouchOnStart();
        Play(frames);
        // The row's name and the actual log go into the message, since a bare sequence mismatch
        // would not tell which event differs.
        Assert.True(expected.SequenceEqual(log), $"{name}: got [{string.Join("; ", log)}]");
    }

    [Fact]
    public void Start_point_stays_exactly_the_radius_from_the_finger()
    {
        controller.TouchOnStart();
        Play([T(0, 500, 1000, B)], [T(0, 800, 1300, M)]);
        // Taken before the next move, because that move shifts the start point and the overshoot
        // is measured from the old one.
        var start = controller.StartMousePos;
        Play([T(0, 100, 1500, M)]);
        Assert.Equal(0.125f, Vector2.Distance(controller.StartMousePos, controller.CurrentMousePos), 5);
        // The overshoot of this step, measured before the start point followed.
        Assert.Equal(Vector2.Distance(start, new Vector2(0.1f, 0.75f)) - 0.125f, controller.CurrentDistanceStartToDrag, 5);
    }

    [Fact]
    public void With_radius_zero_the_start_point_jumps_onto_the_finger()
    {
        // A radius of zero is valid: any movement exceeds it, so the start point lands on the
        // finger without a division by the distance going wrong.
        controller.maxDistanceStartToDrag = 0f;
        controller.TouchOnStart();
        Play([T(0, 500, 1000, B)], [T(0, 700, 1200, M)]);
        Assert.Equal(controller.CurrentMousePos, controller.StartMousePos);
        Assert.Equal(["enter 0.5,0.5", "start 0.7,0.6", "drag 0.7,0.6"], log);
    }

    [Fact]
    public void Touches_before_the_game_starts_raise_nothing()
    {
        // TouchOnStart is deliberately not called, so a full gesture arrives while input is off.
        Play([T(0, 500, 1000, B)], [T(0, 600, 1000, M)], [T(0, 600, 1000, E)]);
        Assert.Empty(log);
        Assert.False(controller.IsInputEnabled);
    }

    [Fact]
    public void No_ads_lets_the_bottom_row_start_a_gesture()
    {
        // Row 0 lies in the banner strip, and without this flag the touch would be ignored.
        SaveManager.saveContainer.noads = true;
        controller.TouchOnStart();
        Play([T(0, 500, 0, B)]);
        Assert.Equal(["enter 0.5,0"], log);
    }

    [Fact]
    public void The_camera_pixel_size_normalizes_and_sets_the_strip()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // With a camera assigned, its pixel size replaces the screen size in the normalization; a
        // quarter across and half way up must give 0.25, 0.5.
        controller.mainCamera = cam;
        controller.TouchOnStart();
        // The camera covers the world's screen; its pixel size is the one used.
        Play([T(0, cam.PixelWidth / 4f, cam.PixelHeight / 2f, B)]);
        Assert.Equal(["enter 0.25,0.5"], log);
    }

    [Fact]
    public void Game_end_during_a_gesture_releases_with_input_already_off()
    {
        new GameObject("Session").AddComponent<GameManager>();
        GameManager.OnGameStart += () => log.Add("game start");
        // Starts as null, so a release that never comes fails the check below instead of passing
        // as false.
        bool? enabledWhenReleased = null;
        Controller.OnTouchRelease += _ => enabledWhenReleased = controller.IsInputEnabled;
        // The controller is switched on by the session's start event here, not by a direct call.
        // No finger is tracked yet, so no release is logged.
        GameManager.Instance!.StartGame();
        Play([T(0, 500, 1000, B)], [T(0, 560, 1000, M)]);
        GameManager.Instance.EndGame(true);
        Assert.Equal(["game start", "enter 0.5,0.5", "drag 0.56,0.5", "release 0.56,0.5"], log);
        Assert.False(enabledWhenReleased);
        Assert.Equal(-1, controller.FingerID);
        // The finger is still down after the end, but its move and lift must add nothing to the
        // four entries.
        Play([T(0, 560, 1000, M)], [T(0, 560, 1000, E)]);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Game_start_during_a_gesture_releases_and_leaves_input_on()
    {
        controller.TouchOnStart();
        Play([T(0, 500, 1000, B)], [T(0, 530, 1000, M)]);
        // Starting again while a finger is tracked closes the old gesture at its last position,
        // 0.53, before input is switched on anew.
        controller.TouchOnStart();
        Assert.Equal(["enter 0.5,0.5", "drag 0.53,0.5", "release 0.53,0.5"], log);
        Assert.True(controller.IsInputEnabled);
        Assert.False(controller.IsInputStarted);
        // The same finger, still down, starts the new game's gesture at once.
        Play([T(0, 540, 1000, M)], [T(0, 560, 1000, M)], [T(0, 560, 1000, E)]);
        // Skips the three entries of the first game. The held finger enters at its current 0.54,
        // not where it first went down.
        Assert.Equal(["enter 0.54,0.5", "drag 0.56,0.5", "release 0.56,0.5"], log[3..]);
    }

    [Fact]
    public void Disabled_controller_no_longer_follows_the_session()
    {
        // Off, on and off again shows that each enabling is undone by the next disabling; a
        // handler left behind would switch input on when the session starts.
        controller.Enabled = false;
        controller.Enabled = true;
        controller.Enabled = false;
        new GameObject("Session").AddComponent<GameManager>();
        GameManager.Instance!.StartGame();
        Assert.False(controller.IsInputEnabled);
        controller.Enabled = true;
        GameManager.Instance.StartGame();
        Assert.True(controller.IsInputEnabled);
        controller.ToggleInput(false);
        Assert.False(controller.IsInputEnabled);
    }
}
