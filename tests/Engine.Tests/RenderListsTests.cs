/*
 * Checks that the render world's lists and cached values follow the scene as objects play, move,
 * change, switch off and return. Membership in the particle and renderer lists changes at once,
 * without a frame. Chunks are different: their contents and boxes are brought up to date by
 * PrepareChunks, so a test must call it after a change and before it reads a chunk it already
 * holds.
 */
using TestSupport;

namespace Engine.Tests;

/// <summary>The render world's lists that keep per-frame work to what changes: live particle systems, humanoid figures, the chunk grid.</summary>
public class RenderListsTests
{
    [Fact]
    public void A_particle_system_joins_the_list_when_it_plays_or_emits_and_leaves_once_nothing_is_alive()
    {
        using var t = new TestHost();
        var rw = RenderWorld.Of(t.World);
        var ps = new GameObject("fx").AddComponent(new ParticleSystem { BurstCount = 4, StartLifetime = 0.2f, LifetimeVariation = 0f, Duration = 0f });
        var idle = new GameObject("idle").AddComponent<ParticleSystem>();
        // A whole frame with two silent systems in the world must leave the list empty: being
        // present is not enough to join.
        t.Frames(1);
        Assert.Equal(0, rw.Particles.Count);

        ps.Play();
        Assert.True(rw.Particles.Contains(ps));
        t.Frames(15);   // 0.25 s: the burst is gone
        Assert.False(rw.Particles.Contains(ps));

        ps.EmitAt(new Vector3(3, 0, 0), 2);
        Assert.True(rw.Particles.Contains(ps));
        Assert.Equal(3f, ps.Particles[0].Position.X, 0.2f);
        // Switching the object off takes the system out of the list but keeps its particles, which
        // is why it comes back without a new emission.
        ps.GameObject.SetActive(false);
        Assert.False(rw.Particles.Contains(ps));
        ps.GameObject.SetActive(true);   // still alive: back in
        Assert.True(rw.Particles.Contains(ps));
        Assert.False(rw.Particles.Contains(idle));
    }

    [Fact]
    public void Humanoid_figures_have_their_own_list_besides_all_renderers()
    {
        using var t = new TestHost();
        var rw = RenderWorld.Of(t.World);
        var figure = new GameObject("figure").AddComponent<SkinnedMeshRenderer>();
        var box = new GameObject("box").AddComponent<MeshRenderer>();
        // A skinned figure is in both lists, so code that walks MeshRenderers meets it too.
        Assert.True(rw.SkinnedRenderers.Contains(figure) && rw.MeshRenderers.Contains(figure) && rw.MeshRenderers.Contains(box));
        Assert.Equal(1, rw.SkinnedRenderers.Count);
        figure.Enabled = false;
        Assert.Equal(0, rw.SkinnedRenderers.Count);
        Assert.False(rw.MeshRenderers.Contains(figure));
    }

    [Fact]
    public void The_draw_matrix_is_kept_until_the_object_a_parent_or_the_shape_changes()
    {
        using var t = new TestHost();
        var parent = new GameObject("parent");
        var child = parent.AddChild("child", null, new Vector3(1, 0, 0));
        var r = child.AddComponent(new MeshRenderer { Shape = MeshShape.Sphere });
        // This first read matters: it fills the kept matrix, so the reads after each change would
        // show a stale value if the change did not reset it.
        Assert.Equal(new Vector3(1, 0, 0), r.DrawMatrix.Translation);
        parent.Transform.Position = new Vector3(0, 0, 5);
        Assert.Equal(new Vector3(1, 0, 5), r.DrawMatrix.Translation);
        var radius = r.BoundingRadius;
        r.Scale = new Vector3(3, 1, 1);
        // The sphere's radius grows with its largest axis, so a scale of (3, 1, 1) triples it.
        Assert.Equal(3 * radius, r.BoundingRadius, 4);
        r.Offset = new Vector3(0, 2, 0);
        Assert.Equal(new Vector3(1, 2, 5), r.DrawMatrix.Translation);
    }

    [Fact]
    public void Renderers_are_grouped_in_chunks_whose_boxes_follow_them_as_they_move_appear_and_leave()
    {
        using var t = new TestHost();
        var rw = RenderWorld.Of(t.World);
        var near = new List<MeshRenderer>();
        for (var i = 0; i < 4; i++)
            near.Add(new GameObject("near").AddComponent(new MeshRenderer { Shape = MeshShape.Sphere }));
        for (var i = 0; i < 4; i++) near[i].Transform.Position = new Vector3(i, 0, 1);
        var far = new GameObject("far").AddComponent(new MeshRenderer { Shape = MeshShape.Sphere });
        far.Transform.Position = new Vector3(100, 0, 100);
        new GameObject("figure").AddComponent<SkinnedMeshRenderer>();

        // Calls PrepareChunks on each search, so every call also applies pending moves to the
        // chunks. Throws when the renderer is in none of them.
        RenderChunk ChunkOf(MeshRenderer r)
        {
            foreach (var c in rw.PrepareChunks())
                for (var i = 0; i < c.Count; i++)
                    if (c[i] == r) return c;
            throw new Xunit.Sdk.XunitException($"{r.Name} is in no chunk");
        }
        // True when the renderer's bounding sphere is inside the box: taking the minimum with the
        // sphere's low corner, or the maximum with its high corner, must not change the box.
        bool Holds(RenderChunk c, MeshRenderer r) =>
            Vector3.Min(c.Min, r.DrawMatrix.Translation - new Vector3(r.BoundingRadius)) == c.Min
            && Vector3.Max(c.Max, r.DrawMatrix.Translation + new Vector3(r.BoundingRadius)) == c.Max;

        var chunks = rw.PrepareChunks();
        Assert.Equal(5, chunks.Sum(c => c.Count));   // the humanoid is drawn from its own list
        var home = ChunkOf(near[0]);
        Assert.All(near, r => Assert.Same(home, ChunkOf(r)));
        Assert.NotSame(home, ChunkOf(far));
        Assert.All(near, r => Assert.True(Holds(home, r)));

        near[3].Transform.Position = new Vector3(100.5f, 0, 100);   // walks over to the far one
        // These searches refresh the chunks, so the count and box of home read next are current.
        Assert.Same(ChunkOf(far), ChunkOf(near[3]));
        Assert.Equal(3, home.Count);
        // With the renderer at x = 3 inside, the box reached at least 3. Those left stand at 0, 1
        // and 2.
        Assert.True(home.Max.X < 3, "the box is fitted again once a renderer left");

        near[1].Transform.LocalScale = new Vector3(4);   // grows in place
        Assert.True(Holds(ChunkOf(near[1]), near[1]));

        near[0].Enabled = false;
        // Nothing else refreshes the chunks here. Without this call home would not yet have been
        // told that near[0] is off.
        rw.PrepareChunks();
        Assert.Equal(2, home.Count);
        near[0].Enabled = true;
        // The same chunk object takes the renderer back, so a held reference to it stays
        // meaningful.
        Assert.Same(home, ChunkOf(near[0]));
    }
}
