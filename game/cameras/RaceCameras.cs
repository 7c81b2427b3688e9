using System.Numerics;
using Engine;
using Kelvra;

/// <summary>
/// The race's three virtual cameras, switched with keys 1, 2 and 3 through <see cref="Cameras"/>:
/// a follow camera behind the player (active at the start), a high overview and a side view. All
/// follow and look at a proxy node that tracks the player's racer, whichever level is loaded.
/// </summary>
public static class RaceCameras
{
    public static readonly Vector3 FollowOffset = new(0f, 10f, -8.5f);
    public static readonly Vector3 OverviewOffset = new(0f, 22f, -6f);
    public static readonly Vector3 SideOffset = new(12f, 5f, 0f);

    /// <summary>A template for the gameplay scene; <paramref name="player"/> names the player's racer node (or null between levels).</summary>
    public static Template Template(Func<Transform?> player) => new("Race Cameras", root =>
    {
        var target = root.AddChild("Player Target", t => t.AddComponent(new TargetProxy { Source = player }));
        var keys = new KeyCam();
        keys.Add(Key.Digit1, root.AddChild("Follow Camera", c => c.AddComponent(new VirtualCamera { FollowOffset = FollowOffset, FollowDamping = 0.12f })));
        keys.Add(Key.Digit2, root.AddChild("Overview Camera", c => c.AddComponent(new VirtualCamera { FollowOffset = OverviewOffset, FollowDamping = 0.3f })));
        keys.Add(Key.Digit3, root.AddChild("Side Camera", c => c.AddComponent(new VirtualCamera { FollowOffset = SideOffset, FollowDamping = 0.2f })));
        keys[1].Value.SetActive(false);
        keys[2].Value.SetActive(false);
        root.AddComponent(new Cameras { KeyCameras = keys, FollowTarget = target.Transform, LookAtTarget = target.Transform });
    });
}
