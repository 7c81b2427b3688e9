/*
 * Sends an animator through a walk, a won or lost end and another walk, and reads the resulting
 * cheer and fall weights and body parts from a skinned mesh whose pose driver is RacePoses. The
 * animator sits on the root and the mesh on its child.
 */
using Engine;
using TestSupport;

public class RacePosesTests
{
    static (Animator, SkinnedMeshRenderer) Figure()
    {
        var root = new GameObject("racer");
        var a = root.AddComponent<Animator>();
        var skin = root.AddChild("body", go => go.AddComponent(new SkinnedMeshRenderer { PoseDriver = new RacePoses() }));
        return (a, skin.GetComponent<SkinnedMeshRenderer>()!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_trigger_cheers_after_a_win_and_falls_after_a_loss(bool victory)
    {
        using var t = new TestHost();
        var (a, r) = Figure();
        a.SetBool("isWalking", true);
        t.Frames(10);
        a.SetBool("isWalking", false);
        a.SetBool(FizzoArrival.VictoryParameter, victory);
        a.SetTrigger(FizzoArrival.EndTrigger);
        // Sixty frames must be enough for the blend to finish, because the weights below are
        // compared exactly with 0 and 1.
        t.Frames(60);
        Assert.False(a.GetTrigger(FizzoArrival.EndTrigger));    // the pose consumed it
        Assert.Equal(victory ? 1f : 0f, r.Cheer);
        Assert.Equal(victory ? 0f : 1f, r.Fallen);
        var parts = new List<HumanoidPart>();
        r.GetParts(parts);
        // The first sphere is taken as the head; its local matrix applied to the origin gives the
        // head's centre.
        var headY = Vector3.Transform(Vector3.Zero, parts.First(p => p.Shape == MeshShape.Sphere).Local).Y;
        if (victory) Assert.True(headY > 1.6f);
        else Assert.True(headY < 0.6f, $"a fallen figure lies on the ground, head at {headY}");

        // Walking again (the next race) stands the figure back up.
        a.SetBool(FizzoArrival.VictoryParameter, false);
        a.SetBool("isWalking", true);
        t.Frames(60);
        Assert.Equal(0f, r.Fallen);
        Assert.Equal(0f, r.Cheer);
    }
}
