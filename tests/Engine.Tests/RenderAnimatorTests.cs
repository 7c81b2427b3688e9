/*
 * Steps animated figures through a TestHost and checks the numbers that come out, not drawn
 * images. Parameters set on the Animator go in; WalkAmount, WalkPhase and the part transforms from
 * GetParts come out on the SkinnedMeshRenderer. Figure builds the pair, FootZ reduces the parts to
 * one foot position, and StepLog takes the pose driver's place. The host is created before the
 * objects it steps. The mesh test needs no host and checks triangle winding and detail levels
 * directly.
 */
using TestSupport;

namespace Engine.Tests;

public class RenderAnimatorTests
{
    [Fact]
    public void Parameters_keep_their_values_and_triggers_stay_until_reset()
    {
        using var t = new TestHost();
        var a = new GameObject("skin").AddComponent<Animator>();
        Assert.False(a.GetBool("isWalking"));
        Assert.Equal(0f, a.GetFloat("walkingSpeed"));
        // Reading an unset parameter gives false or zero and must not create it.
        Assert.False(a.HasParameter("isWalking"));
        a.SetBool("isWalking", true);
        a.SetFloat("walkingSpeed", 0.4f);
        a.SetTrigger("end");
        t.Frames(3);
        Assert.True(a.GetBool("isWalking"));
        Assert.Equal(0.4f, a.GetFloat("walkingSpeed"));
        Assert.True(a.GetTrigger("end"));
        a.ResetTrigger("end");
        Assert.False(a.GetTrigger("end"));
        // Resetting clears the trigger but leaves its name known.
        Assert.True(a.HasParameter("end"));
    }

    /// <summary>
    /// The animator sits on the root and the renderer on a child, so these tests also rely on the
    /// two being connected across the hierarchy.
    /// </summary>
    static (Animator, SkinnedMeshRenderer) Figure()
    {
        var root = new GameObject("racer");
        var a = root.AddComponent<Animator>();
        var skin = root.AddChild("body", go => go.AddComponent<SkinnedMeshRenderer>());
        return (a, skin.GetComponent<SkinnedMeshRenderer>()!);
    }

    /// <summary>
    /// Carries the point one unit down in the first leg's own space through its transform. Z is
    /// then the forward or backward swing, zero when the leg hangs straight; the other leg is not
    /// looked at.
    /// </summary>
    static float FootZ(SkinnedMeshRenderer r)
    {
        var parts = new List<HumanoidPart>();
        r.GetParts(parts);
        var leg = parts.First(p => p.Role == HumanoidPartRole.Legs);
        return Vector3.Transform(new Vector3(0, -1, 0), leg.Local).Z;
    }

    [Fact]
    public void Walking_swings_the_legs_faster_with_speed_and_stopping_stills_them()
    {
        using var t = new TestHost();
        var (a, r) = Figure();
        t.Frames(30);
        Assert.Equal(0f, r.WalkAmount);
        Assert.Equal(0f, FootZ(r), 3);

        a.SetBool("isWalking", true);
        a.SetFloat("walkingSpeed", 1f);
        var seen = new List<float>();
        // Samples every frame, because a single reading could catch the foot mid-swing, near zero.
        for (var i = 0; i < 60; i++) { t.Frame(); seen.Add(FootZ(r)); }
        Assert.True(seen.Max() > 0.2f && seen.Min() < -0.2f, "the foot swings forward and back");
        var fastPhase = r.WalkPhase;

        var (slowA, slow) = Figure();
        slowA.SetBool("isWalking", true);
        slowA.SetFloat("walkingSpeed", 0.2f);
        var before = slow.WalkPhase;
        var fastBefore = r.WalkPhase;
        t.Frames(10);
        // The phase wraps at 1, so a plain difference can be negative: from 0.9 to 0.1 is -0.8,
        // which Repeat turns into 0.2. This holds only while less than a full cycle passes in the
        // ten frames.
        float Advance(float from, float to) => Mathf.Repeat(to - from, 1f);
        Assert.True(Advance(before, slow.WalkPhase) < Advance(fastBefore, r.WalkPhase));
        Assert.NotEqual(0f, fastPhase);

        a.SetBool("isWalking", false);
        t.Frames(30);
        Assert.Equal(0f, r.WalkAmount);
        Assert.Equal(0f, FootZ(r), 3);
    }

    /// <summary>
    /// Records each step's time and sets Cheer, so a test can see both that the driver ran and that
    /// its change reaches the parts.
    /// </summary>
    sealed class StepLog : IPoseDriver
    {
        public readonly List<float> Steps = [];
        public void Advance(SkinnedMeshRenderer figure, Animator animator, float dt)
        {
            Steps.Add(dt);
            figure.Cheer = 1f;
        }
    }

    [Fact]
    public void The_pose_driver_poses_the_figure_at_every_step_on_the_animators_clock_and_without_one_it_only_walks()
    {
        using var t = new TestHost();
        var (a, r) = Figure();
        a.SetTrigger("end");
        t.Frames(30);
        Assert.Equal((0f, 0f), (r.Cheer, r.Fallen));
        Assert.True(a.GetTrigger("end"));   // nobody poses from it

        var driver = new StepLog();
        r.PoseDriver = driver;
        a.Speed = 0.5f;
        t.Frames(3);
        Assert.Equal(3, driver.Steps.Count);
        // A frame lasts 1/60 s and Speed halves it, so each step is about 0.00833 s.
        Assert.All(driver.Steps, dt => Assert.Equal(0.5f / 60f, dt, 5));
        var parts = new List<HumanoidPart>();
        r.GetParts(parts);
        // Takes the highest centre among the skin capsules, so one raised arm is enough to pass.
        var handY = parts.Where(p => p.Role == HumanoidPartRole.Skin && p.Shape == MeshShape.Capsule).Max(p => Vector3.Transform(Vector3.Zero, p.Local).Y);
        Assert.True(handY > 1.6f, $"cheering raises the arms, highest at {handY}");
    }

    [Fact]
    public void A_disabled_animator_freezes_the_pose()
    {
        using var t = new TestHost();
        var (a, r) = Figure();
        a.SetBool("isWalking", true);
        t.Frames(20);
        // isWalking stays true, so only the disabled state can hold the phase still.
        a.Enabled = false;
        var phase = r.WalkPhase;
        t.Frames(20);
        Assert.Equal(phase, r.WalkPhase);
    }

    [Fact]
    public void Built_in_shapes_face_outward_and_the_dome_stays_cheap()
    {
        foreach (var shape in Enum.GetValues<MeshShape>())
        {
            var m = PrimitiveMeshes.Get(shape);
            // These two have no shared mesh, so null is the required answer for them.
            if (shape is MeshShape.Humanoid or MeshShape.Custom) { Assert.Null(m); continue; }
            Assert.NotNull(m);
            Assert.Equal(m.Vertices.Length, m.Normals.Length);
            for (var i = 0; i < m.Triangles.Length; i += 3)
            {
                var (p0, p1, p2) = (m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 1]], m.Vertices[m.Triangles[i + 2]]);
                // The corner order sets the direction: (0,0,0), (1,0,0), (0,1,0) gives +Z, and
                // swapping the last two gives -Z. It must agree with the summed corner normals; a
                // triangle with no area gives zero and passes.
                var face = Vector3.Cross(p1 - p0, p2 - p0);
                var n = m.Normals[m.Triangles[i]] + m.Normals[m.Triangles[i + 1]] + m.Normals[m.Triangles[i + 2]];
                Assert.True(Vector3.Dot(face, n) >= 0, $"{shape} triangle {i / 3} faces inward");
            }
        }
        Assert.InRange(PrimitiveMeshes.Get(MeshShape.Dome)!.Triangles.Length / 3, 20, 40);
        // The levels of detail get coarser with distance and keep facing outward.
        int[] tris = [PrimitiveMeshes.NearDome.Triangles.Length, PrimitiveMeshes.LargeDome.Triangles.Length, PrimitiveMeshes.Get(MeshShape.Dome)!.Triangles.Length,
            PrimitiveMeshes.SmallDome.Triangles.Length, PrimitiveMeshes.FarDome.Triangles.Length, PrimitiveMeshes.TinyDome.Triangles.Length];
        // Holds only if the counts strictly fall: 90, 60, 60 would shrink to 90, 60 and no longer
        // match.
        Assert.Equal(tris.OrderDescending().Distinct(), tris);
        foreach (var m in new[] { PrimitiveMeshes.NearDome, PrimitiveMeshes.LargeDome, PrimitiveMeshes.SmallDome, PrimitiveMeshes.FarDome, PrimitiveMeshes.TinyDome })
            for (var i = 0; i < m.Triangles.Length; i += 3)
            {
                var face = Vector3.Cross(m.Vertices[m.Triangles[i + 1]] - m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 2]] - m.Vertices[m.Triangles[i]]);
                // Domes are tested by the Y direction alone; the small tolerance lets upright
                // faces through despite rounding.
                Assert.True(face.Y >= -1e-6f, $"{m.Name} triangle {i / 3} faces down");
                // One sum covers three coordinates, since a NaN or infinity in any of them makes
                // the sum non-finite.
                Assert.All(m.Vertices, v => Assert.True(float.IsFinite(v.X + v.Y + v.Z)));
            }
    }
}
