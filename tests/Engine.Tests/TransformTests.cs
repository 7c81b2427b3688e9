/*
 * Checks positions, rotations and parent links of transforms, and the lookups that walk the object
 * tree. Angles are in degrees, +Z is forward and +X is right. Positions and directions are
 * compared through Near, because composed rotations carry small rounding errors that exact
 * equality would reject.
 */
using TestSupport;

namespace Engine.Tests;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_through_parents_and_follows_them()
    {
        using var t = new TestHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The local offset is scaled first, then turned, then moved: (0, 0, 1) becomes (0, 0, 2),
        // then (2, 0, 0), then (12, 0, 0).
        var child = parent.AddChild("c", localPosition: new Vector3(0, 0, 1));
        // +90 about Y turns forward (+Z) to the right (+X).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // Only the parent moves; the child's world position must follow without being touched.
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Transform.Position);
        // An object's own position is the origin of its own space, so the inverse gives zero and
        // adding (0, 0, 1) returns just that.
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_world_or_local_pose(bool worldStays)
    {
        using var t = new TestHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(0, 5, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 45, 0);
        var obj = new GameObject("o");
        obj.Transform.Position = new Vector3(1, 2, 3);
        // With true the local values are recomputed so that the object stays put in the world.
        // With false the numbers (1, 2, 3) are kept and now count from the parent.
        obj.Transform.SetParent(parent.Transform, worldStays);
        if (worldStays) Near(new Vector3(1, 2, 3), obj.Transform.Position);
        else Near(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        Assert.Same(parent.Transform, obj.Transform.Parent);
        // The parent is now above obj, so this would close a loop in the tree and is refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(obj.Transform));
    }

    [Fact]
    public void Euler_angles_round_trip_and_look_rotation_faces_the_target()
    {
        foreach (var e in new[] { new Vector3(10, 20, 30), new Vector3(0, 270, 0), new Vector3(350, 5, 0) })
        {
            var back = Rotation.ToEuler(Rotation.Euler(e));
            // Compares the rotations and not the angle triples, since different triples can
            // describe one rotation, such as 350 and -10 degrees.
            Assert.True(Rotation.Angle(Rotation.Euler(e), Rotation.Euler(back)) < 0.01f, $"{e} -> {back}");
        }
        var look = Rotation.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Rotation.Forward(look));
        // The direction (1, 0, 1) lies midway between forward and right, a yaw of 45 degrees.
        Assert.Equal(45f, Rotation.ToEuler(look).Y, 3);
    }

    [Fact]
    public void Lookups_cover_children_inactive_ones_parents_and_paths()
    {
        using var t = new TestHost();
        var root = new GameObject("root");
        var mid = root.AddChild("mid");
        var leaf = mid.AddChild("leaf");
        var probe = leaf.AddComponent<Probe>();
        // Switching off mid hides leaf below it from searches for active objects. The path lookup
        // through Transform.Find still reaches it.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        Assert.Null(GameObject.Find("leaf"));
        mid.SetActive(true);
        Assert.Same(leaf, GameObject.Find("leaf"));
        // The search starts from a new child without a Probe and has to climb to leaf to find one.
        Assert.Same(probe, leaf.AddChild("deeper").GetComponent<Transform>()!.GetComponentInParent<Probe>());
    }
}
