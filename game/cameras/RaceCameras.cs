using Engine;
using Kelvra;

/// <summary>
/// The race's three virtual cameras, switched with keys 1, 2 and 3 through <see cref="Cameras"/>:
/// a follow camera behind and high above the player (active at the start), a high overview and a
/// side view. All follow a proxy node that tracks the player's racer, whichever level is loaded,
/// and look at a second one a little ahead of it. The follow camera moves rigidly with the racer,
/// so it always looks the same way down the course: the board slides under it but never swings
/// with the racer's turns, and from the middle of a board the gate row is in view.
/// </summary>
public static class RaceCameras
{
    public static readonly Vector3 FollowOffset = new(0f, 17.5f, -10f);

    /// <summary>Where the cameras look, from the player: a little ahead, so the player sits low in the picture and the course ahead shows.</summary>
    public static readonly Vector3 LookAhead = new(0f, 0f, 5.5f);

    /// <summary>Vertical field of view of the race cameras, in degrees.</summary>
    public const float FieldOfView = 60f;

    public static readonly Vector3 OverviewOffset = new(0f, 22f, -6f);
    /// <summary>The side view: beside and above the player, high enough to look over the board's wall, and turned to the player itself.</summary>
    public static readonly Vector3 SideOffset = new(9f, 8f, -3f);

    /// <summary>Where the side view looks, from the player: its middle.</summary>
    public static readonly Vector3 SideLookAt = new(0f, 1f, 0f);

    /// <summary>Half the width of ground the follow camera shows at the player's depth, in world units.</summary>
    public const float ViewHalfWidth = 6.4f;

    /// <summary>How far the view may reach past a board's side, so a racer along the rail is not at the picture's edge.</summary>
    public const float SideSlack = 1.5f;

    /// <summary>
    /// Where the cameras frame a player standing at <paramref name="player"/>: its own z, and an x
    /// that follows it across its board but stops where the view would pass the board's sides (a
    /// board narrower than the view stays centred), so the ground, not the walls, fills the picture.
    /// </summary>
    public static Vector3 Frame(Vector3 player)
    {
        if (BubblesManager.Instance is not { } manager || !EngineObject.Alive(manager) || manager.bubbleBoards.Length == 0) return player;
        var i = Math.Min(RaceView.CurrentBoard(manager, player), manager.bubbleBoards.Length - 1);
        var board = manager.bubbleBoards[i];
        var half = manager.Pitch.X * board.bubbleNumber.X * 0.5f;
        // The grid lies half a pitch towards -x of the board's centre.
        var centre = board.bubblesOffset.X - manager.Pitch.X * 0.5f;
        var reach = half - ViewHalfWidth + SideSlack;
        var x = reach <= 0f ? centre : Math.Clamp(player.X, centre - reach, centre + reach);
        return new Vector3(x, player.Y, player.Z);
    }

    /// <summary>A template for the gameplay scene; <paramref name="player"/> names the player's racer node (or null between levels).</summary>
    public static Template Template(Func<Transform?> player) => new("Race Cameras", root =>
    {
        var target = root.AddChild("Player Target", t => t.AddComponent(new TargetProxy { Source = player, Framing = Frame }));
        var ahead = root.AddChild("Look Target", t => t.AddComponent(new TargetProxy { Source = player, Framing = Frame, Offset = LookAhead }));
        var keys = new KeyCam();
        keys.Add(Key.Digit1, root.AddChild("Follow Camera", c => c.AddComponent(new VirtualCamera { FollowOffset = FollowOffset, FieldOfView = FieldOfView })));
        keys.Add(Key.Digit2, root.AddChild("Overview Camera", c => c.AddComponent(new VirtualCamera { FollowOffset = OverviewOffset, FollowDamping = 0.3f, FieldOfView = FieldOfView })));
        var self = root.AddChild("Player Middle", t => t.AddComponent(new TargetProxy { Source = player, Offset = SideLookAt }));
        keys.Add(Key.Digit3, root.AddChild("Side Camera", c =>
        {
            c.AddComponent(new VirtualCamera { FollowOffset = SideOffset, FollowDamping = 0.2f, FieldOfView = FieldOfView });
            // Looking ahead as the others do would turn the narrow portrait view off the player.
            c.AddComponent(new LookAtOwnTarget { Target = self.Transform });
        }));
        keys[1].Value.SetActive(false);
        keys[2].Value.SetActive(false);
        root.AddComponent(new Cameras { KeyCameras = keys, FollowTarget = target.Transform, LookAtTarget = ahead.Transform });
    });
}

/// <summary>Points its camera at a target of its own each time the camera is switched on (after the switcher gave every camera the shared one).</summary>
public sealed class LookAtOwnTarget : Behaviour
{
    public Transform? Target { get; set; }

    protected override void OnEnable()
    {
        if (Target is not null && GetComponent<VirtualCamera>() is { } camera) camera.LookAt = Target;
    }
}
