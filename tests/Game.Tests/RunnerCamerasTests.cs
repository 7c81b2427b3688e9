/*
 * Checks the race camera rig: which virtual camera a key press leaves active, and where the main
 * camera ends up as a result. The constructor supplies a tagged main camera, and a test
 * instantiates the rig from its template with a function that returns the player's transform.
 * Frames must run after the rig is made and again after a key tap before the outcome can be read.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Game.Tests;

public class RunnerCamerasTests : IDisposable
{
    readonly TestHost host;
    readonly Camera main;

    public RunnerCamerasTests()
    {
        host = new TestHost();
        main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    GameObject Racer(Vector3 at)
    {
        var go = new GameObject("Player");
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// Lists the active virtual cameras by name, joined with commas. Two left on together would
    /// give a string such as "Follow Camera,Side Camera" and fail the comparison with a single
    /// name.
    /// </summary>
    static string Active(GameObject rig) =>
        string.Join(",", Enumerable.Range(0, rig.Transform.ChildCount).Select(i => rig.Transform.GetChild(i).GameObject).Where(g => g.ActiveSelf && g.GetComponent<VirtualCamera>() is not null).Select(g => g.Name));

    public static TheoryData<Key[], string> Presses => new()
    {
        { [], "Follow Camera" },
        { [Key.Digit2], "Overview Camera" },
        { [Key.Digit3], "Side Camera" },
        { [Key.Digit9], "Follow Camera" },                  // a key that is not in the map changes nothing
        { [Key.Digit3, Key.Digit2], "Side Camera" },        // same frame: the later one in the map wins
        { [Key.Digit2, Key.Digit1], "Overview Camera" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Mapped_keys_leave_only_their_camera_active(Key[] sameFrame, string expected)
    {
        var player = Racer(Vector3.Zero);
        var rig = EngineObject.Instantiate(RaceCameras.Template(() => player.Transform));
        host.Frame();
        // The taps fall between the same two frames, so the rig sees them together and the order
        // in the array has no effect; the order of its key map decides.
        foreach (var k in sameFrame) host.Input.Tap(k);
        host.Frame();
        Assert.Equal(expected, Active(rig));
        Assert.NotNull(Cameras.Instance);
    }

    [Fact]
    public void Every_camera_follows_the_player_through_the_proxy_and_the_key_changes_the_view()
    {
        var player = Racer(new Vector3(3, 0, 20));
        EngineObject.Instantiate(RaceCameras.Template(() => player.Transform));
        host.Frames(2);
        Assert.Equal(player.Transform.Position + RaceCameras.FollowOffset, main.Transform.Position);
        host.Input.Tap(Key.Digit3);
        host.Frames(2);
        Assert.Equal(player.Transform.Position + RaceCameras.SideOffset, main.Transform.Position);
        // The side view looks at the player itself: it stands in the middle of the picture.
        var toward = Vector3.Normalize(player.Transform.Position + RaceCameras.SideLookAt - main.Transform.Position);
        // A dot product above 0.999 allows the view to be off by about 2.5 degrees.
        Assert.True(Vector3.Dot(main.Transform.Forward, toward) > 0.999f);
        // Samples the body at heights 0, 1 and 2. Viewport coordinates run from 0 to 1, so the
        // bounds keep these points out of the outer fifth on every side.
        foreach (var part in new[] { 0f, 1f, 2f })
        {
            var v = main.WorldToViewportPoint(player.Transform.Position + new Vector3(0, part, 0));
            Assert.True(v.X is > 0.2f and < 0.8f && v.Y is > 0.2f and < 0.8f, $"the player's body at height {part} is at {v} in the side view");
        }
    }
}
