using System.Numerics;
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
    public static readonly Vector3 FollowOffset = new(0f, 14f, -8f);

    /// <summary>Where the cameras look, from the player: a little ahead, so the player sits low in the picture and the course ahead shows.</summary>
    public static readonly Vector3 LookAhead = new(0f, 0f, 5f);

    /// <summary>Vertical field of view of the race cameras, in degrees.</summary>
    public const float FieldOfView = 60f;

    public static readonly Vector3 OverviewOffset = new(0f, 22f, -6f);
    public static readonly Vector3 SideOffset = new(12f, 5f, 0f);

    /// <summary>A template for the gameplay scene; <paramref name="player"/> names the player's racer node (or null between levels).</summary>
    public static Template Template(Func<Transform?> player) => new("Race Cameras", root =>
    {
        var target = root.AddChild("Player Target", t => t.AddComponent(new TargetProxy { Source = player }));
        var ahead = root.AddChild("Look Target", t => t.AddComponent(new TargetProxy { Source = player, Offset = LookAhead }));
        var keys = new KeyCam();
        keys.Add(Key.Digit1, root.AddChild("Follow Camera", c => c.AddComponent(new VirtualCamera { FollowOffset = FollowOffset, FieldOfView = FieldOfView })));
        keys.Add(Key.Digit2, root.AddChild("Overview Camera", c => c.AddComponent(new VirtualCamera { FollowOffset = OverviewOffset, FollowDamping = 0.3f, FieldOfView = FieldOfView })));
        keys.Add(Key.Digit3, root.AddChild("Side Camera", c => c.AddComponent(new VirtualCamera { FollowOffset = SideOffset, FollowDamping = 0.2f, FieldOfView = FieldOfView })));
        keys[1].Value.SetActive(false);
        keys[2].Value.SetActive(false);
        root.AddComponent(new Cameras { KeyCameras = keys, FollowTarget = target.Transform, LookAtTarget = ahead.Transform });
    });
}
