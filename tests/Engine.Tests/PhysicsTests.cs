/*
 * Checks the physics world through its visible effects: where controllers and rigid bodies end up,
 * which trigger and hit callbacks arrive and in what order, and what ray and sphere queries find.
 * Most tests open a TestHost, lay out boxes and racers with the helpers, step frames and compare
 * positions or a shared journal. Changes to transforms and colliders show up as callbacks only
 * when the next frame steps. One test compares the grid with plain loops over the colliders, using
 * the same geometry functions for both.
 */
using TestSupport;

namespace Engine.Tests;

public class PhysicsTests
{
    /// <summary>Writes every trigger and controller callback of its object into a shared journal.</summary>
    sealed class Contacts : Behaviour
    {
        /// <summary>
        /// Several objects may write into the same list, which makes the order of calls between
        /// both sides of a contact visible.
        /// </summary>
        public List<string> Journal = [];
        public List<ControllerColliderHit> Hits = [];
        /// <summary>
        /// The triggers entered and not yet left. It doubles as a check: a second entry without an
        /// exit, or an exit without an entry, fails the assertion in the callback.
        /// </summary>
        public HashSet<Collider> Inside = [];
        protected internal override void OnTriggerEnter(Collider other)
        {
            Journal.Add($"{Name} enter {other.Name}");
            Assert.True(Inside.Add(other), $"{Name} entered {other.Name} twice");
        }
        protected internal override void OnTriggerExit(Collider other)
        {
            Journal.Add($"{Name} exit {other.Name}");
            Assert.True(Inside.Remove(other), $"{Name} left {other.Name} without entering");
        }
        protected internal override void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add(hit);
    }

    /// <summary>Walks at a fixed speed with SimpleMove every frame.</summary>
    sealed class Walker : Behaviour
    {
        public Vector3 Speed;
        public bool Grounded;
        /// <summary>
        /// SimpleMove takes a speed, not a step, and adds gravity itself, so a walker with zero
        /// speed still falls where there is no floor.
        /// </summary>
        protected internal override void Update() => Grounded = GetComponent<CharacterController>()!.SimpleMove(Speed);
    }

    /// <summary>
    /// The size is the full extent around the centre: a centre at y = -0.5 with height 1 puts the
    /// top at y = 0.
    /// </summary>
    static BoxCollider Box(string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Builds a controller that walks and keeps a journal. The position is that of its feet, as a
    /// racer on the floor has y = 0. With no journal given, it gets a list of its own.
    /// </summary>
    static (CharacterController cc, Walker walk, Contacts probe) Racer(Vector3 at, List<string>? journal = null, float radius = 0.5f)
    {
        var go = new GameObject("racer");
        go.Transform.Position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = radius;
        var walk = go.AddComponent<Walker>();
        var probe = go.AddComponent(new Contacts { Journal = journal ?? [] });
        return (cc, walk, probe);
    }

    // A floor whose top is y = 0 over [-10, 10]², a wall whose face is z = 2 (x < 2) and a wall whose face is x = 2 (z < 2).
    static (BoxCollider floor, BoxCollider wallZ, BoxCollider wallX) Room()
    {
        // The floor ends at ±10 in x and z, so a racer placed further out has nothing below it.
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var wallZ = Box("wallZ", new Vector3(-4, 1, 2.5f), new Vector3(12, 2, 1));
        var wallX = Box("wallX", new Vector3(2.5f, 1, -4), new Vector3(1, 2, 12));
        return (floor, wallZ, wallX);
    }

    /// <summary>
    /// Walls stop the centre one radius short of their face: 2 - 0.5 = 1.5. In the slide, z is held
    /// at 1.5 while x goes on freely, -6 + 2 · 1.5 = -3. The fall after 60 frames is 9.81 / 3600 ·
    /// 1830, about 4.99.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, double, Vector3, bool> Walks => new()
    {
        // name, start, speed, seconds, expected end, grounded
        { "slides along a wall", new(-6, 0, 0), new(2, 0, 2), 1.5, new(-3, 0, 1.5f), true },
        { "stops in a corner", new(0, 0, 0), new(3, 0, 3), 2, new(1.5f, 0, 1.5f), true },
        { "stops at a wall", new(0, 0, -5), new(4, 0, 0), 2, new(1.5f, 0, -5), true },
        { "walks freely on the floor", new(-8, 0, -8), new(1, 0, 2), 1, new(-7, 0, -6), true },
        { "lands on the floor", new(-5, 1, -5), new(0, 0, 0), 1, new(-5, 0, -5), true },
        // Off the floor gravity accumulates: y = -g·dt²·n(n+1)/2 after n frames at 60 fps.
        { "falls with gravity", new(-30, 0, -30), new(0, 0, 0), 1, new(-30, -9.81f / 3600f * 60 * 61 / 2, -30), false },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Controller_walks_slides_stops_and_falls(string name, Vector3 start, Vector3 speed, double seconds, Vector3 expected, bool grounded)
    {
        using var t = new TestHost();
        Room();
        var (cc, walk, _) = Racer(start);
        walk.Speed = speed;
        t.RunSeconds(seconds);
        var end = cc.Transform.Position;
        Assert.True(Vector3.Distance(end, expected) < 0.05f, $"{name}: ended at {end}, expected {expected}");
        Assert.Equal(grounded, walk.Grounded);
        Assert.Equal(grounded, cc.IsGrounded);
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    /// <summary>
    /// There is no floor here, so even the gravity in SimpleMove would lower y. The unchanged
    /// position shows that the whole move is refused, not just its bad component.
    /// </summary>
    [Theory]
    [InlineData(false, float.NaN)]
    [InlineData(false, float.PositiveInfinity)]
    [InlineData(true, 1f)]
    public void Switched_off_controller_or_non_finite_motion_stays_in_place(bool disabled, float dx)
    {
        using var t = new TestHost();
        var go = new GameObject("racer");
        go.Transform.Position = new Vector3(1, 2, 3);
        var cc = go.AddComponent(new CharacterController { Enabled = !disabled });
        t.Frame();
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(dx, 0, 0)));
        cc.SimpleMove(new Vector3(dx, 0, 0));
        Assert.Equal(new Vector3(1, 2, 3), cc.Transform.Position);
    }

    [Fact]
    public void Controller_reports_each_solid_it_hits_once_per_move_and_never_a_trigger()
    {
        using var t = new TestHost();
        var (floor, _, wallX) = Room();
        // The bubble covers x from 0.55 to 1.45 and still overlaps the racer stopped at 1.5, so it
        // would be in the hits if triggers were reported.
        Box("bubble", new Vector3(1, 0.5f, -5), new Vector3(0.9f, 0.9f, 0.9f), trigger: true);
        var (cc, walk, probe) = Racer(new Vector3(0, 0, -5));
        walk.Speed = new Vector3(4, 0, 0);
        t.RunSeconds(1);
        // The wall is reached after 1.5 / 4 = 0.375 s. Clearing the hits afterwards leaves those
        // of a single move that presses against both wall and floor.
        probe.Hits.Clear();
        t.Frame();
        // Sorted by name because the order of the hits is not under test; a collider reported
        // twice would still make the lists differ.
        Assert.Equal([floor, wallX], probe.Hits.Select(h => h.Collider).OrderBy(c => c.Name));
        var wallHit = probe.Hits.Single(h => h.Collider == wallX);
        Assert.True(Vector3.Distance(wallHit.Normal, -Vector3.UnitX) < 1e-3f, $"normal {wallHit.Normal}");
        Assert.Equal(2f, wallHit.Point.X, 3);
        // The direction also holds the downward pull, so it is flattened and made unit length
        // again before the comparison.
        Assert.Equal(Vector3.UnitX, wallHit.MoveDirection.WithY(0) / wallHit.MoveDirection.WithY(0).Length());
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, cc.CollisionFlags);
        // The velocity is what the controller achieved, not the 4 it was asked for.
        Assert.Equal(0f, cc.Velocity.X, 2);
    }

    [Fact]
    public void Trigger_enters_once_exits_once_on_both_sides_and_enters_again_after_leaving()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Room();
        var bubble = Box("bubble", new Vector3(-3, 0.5f, -3), new Vector3(0.9f, 0.9f, 0.9f), trigger: true);
        bubble.GameObject.AddComponent(new Contacts { Journal = journal });
        var (_, walk, _) = Racer(new Vector3(-6, 0, -3), journal);
        walk.Speed = new Vector3(3, 0, 0);
        t.RunSeconds(1);   // x = -3: inside
        // Both sides carry a Contacts, so each contact gives two lines, the trigger's own first.
        Assert.Equal(["bubble enter racer", "racer enter bubble"], journal);
        t.RunSeconds(1);   // x = 0: left
        Assert.Equal(["bubble enter racer", "racer enter bubble", "bubble exit racer", "racer exit bubble"], journal);
        journal.Clear();
        walk.Speed = new Vector3(-3, 0, 0);
        // Two seconds at -3 take the racer from 0 to -6, right through the bubble, so both the
        // entry and the exit fall into this stretch.
        t.RunSeconds(2);
        Assert.Equal(["bubble enter racer", "racer enter bubble", "bubble exit racer", "racer exit bubble"], journal);
    }

    [Fact]
    public void Disabled_trigger_is_not_reported_and_enabling_or_moving_it_onto_a_still_racer_enters()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var (cc, _, probe) = Racer(new Vector3(0, 0, 0), journal);
        var bubble = Box("bubble", new Vector3(0, 0.5f, 0), new Vector3(0.9f, 0.9f, 0.9f), trigger: true);
        // Switched off before the first frame, so no contact has been made that would have to end.
        bubble.Enabled = false;
        var gate = Box("gate", new Vector3(10, 1, 0), new Vector3(1, 2, 1), trigger: true);
        t.Frames(3);
        Assert.Empty(journal);

        bubble.Enabled = true;
        t.Frame();
        Assert.Equal(["racer enter bubble"], journal);
        bubble.Enabled = false;
        t.Frame();
        Assert.Equal(["racer enter bubble", "racer exit bubble"], journal);

        // The racer has sunk only a few centimetres by now, as no floor holds it, so it still
        // overlaps a gate that reaches from y = 0 to 2.
        gate.Transform.Position = new Vector3(0.2f, 1, 0);   // a still racer, a trigger moved onto it
        t.Frame();
        Assert.Equal(["racer enter bubble", "racer exit bubble", "racer enter gate"], journal);
        t.Frames(5);
        // Five more frames of overlap must keep the one contact, neither dropping it nor entering
        // it again.
        Assert.Single(probe.Inside);
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void Moving_or_scaling_a_parent_carries_its_child_triggers_to_a_still_racer()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var racer = new GameObject("racer");   // no walker: it never moves
        racer.AddComponent<CharacterController>();
        racer.AddComponent(new Contacts { Journal = journal });
        var board = new GameObject("board");
        board.Transform.Position = new Vector3(10, 0, 0);
        var bubble = Box("bubble", Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f), trigger: true);
        // False keeps the local values instead of the world position; the next line sets the
        // offset that the board then carries and scales.
        bubble.Transform.SetParent(board.Transform, false);
        bubble.Transform.LocalPosition = new Vector3(2, 0.5f, 0);
        t.Frame();
        Assert.Empty(journal);
        board.Transform.Position = new Vector3(-2, 0, 0);   // the bubble comes to x = 0
        t.Frame();
        // The offset is scaled with the parent: -2 + 3 · 2 = 4. The bubble also grows to 2.7 wide,
        // and its near edge at 2.65 is clear of the racer.
        board.Transform.LocalScale = new Vector3(3, 1, 1);  // the bubble goes to x = 4
        t.Frame();
        board.Transform.LocalScale = new Vector3(1, 1, 1);
        t.Frame();
        // Only the board was changed, so each line proves that a parent's change reaches the
        // collider of its child.
        Assert.Equal(["racer enter bubble", "racer exit bubble", "racer enter bubble"], journal);
    }

    /// <summary>
    /// Covers the racer or the bubble as the victim, and removal at once as well as at the end of
    /// the frame. The outcome must be the same.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Destroying_either_side_mid_overlap_ends_the_contact_on_the_survivor(bool destroyRacer, bool immediate)
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var (cc, _, _) = Racer(new Vector3(0, 0, 0), journal);
        var bubble = Box("bubble", new Vector3(0, 0.5f, 0), new Vector3(0.9f, 0.9f, 0.9f), trigger: true);
        bubble.GameObject.AddComponent(new Contacts { Journal = journal });
        t.Frame();
        journal.Clear();
        var victim = destroyRacer ? cc.GameObject : bubble.GameObject;
        if (immediate) EngineObject.DestroyImmediate(victim); else EngineObject.Destroy(victim);
        t.Frames(3);
        // The destroyed side is told nothing; only the survivor gets its exit, and only once over
        // the three frames.
        Assert.Equal([destroyRacer ? "bubble exit racer" : "racer exit bubble"], journal);
        // A pair left behind here would keep a destroyed collider in the contact list.
        Assert.Equal(0, t.World.Module<PhysicsWorld>().ContactCount);
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Triggers switched on while new colliders are held (a level's boards made over several
    /// frames) are numbered as they come but entered only once the hold ends, all in that one
    /// step and in their numbers' order; a body is never held, and one held trigger switched off
    /// meanwhile is never entered.
    /// </summary>
    [Fact]
    public void Triggers_made_while_new_colliders_are_held_are_entered_together_once_the_hold_ends()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Racer(new Vector3(0, 0, 0), journal);
        // The floor and the racer are stepped in before the hold begins, so only the three
        // triggers below are held.
        t.Frame();
        var physics = t.World.Module<PhysicsWorld>();
        physics.HoldNewColliders = true;
        Box("first", new Vector3(0, 0.5f, 0), new Vector3(0.9f, 0.9f, 0.9f), trigger: true);
        t.Frames(2);
        var gone = Box("gone", new Vector3(0.1f, 0.5f, 0), new Vector3(0.9f, 0.9f, 0.9f), trigger: true);
        Box("second", new Vector3(-0.1f, 0.5f, 0), new Vector3(0.9f, 0.9f, 0.9f), trigger: true);
        t.Frames(2);
        gone.GameObject.SetActive(false);
        Assert.Empty(journal);
        // The count still includes the trigger that was switched off; it is sorted out when the
        // hold ends.
        Assert.Equal(3, physics.HeldColliders);

        physics.HoldNewColliders = false;
        // Ending the hold empties the list at once, but the entries are told only by the next
        // frame's step.
        Assert.Equal(0, physics.HeldColliders);
        t.Frame();
        Assert.Equal(["racer enter first", "racer enter second"], journal);
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Removes another object while the step is still telling entries, which tests that the step
    /// copes with its own list changing.
    /// </summary>
    sealed class DestroysOnEnter : Behaviour
    {
        public GameObject? Target;
        protected internal override void OnTriggerEnter(Collider other) => EngineObject.DestroyImmediate(Target);
    }

    [Fact]
    public void Several_triggers_entered_in_one_frame_are_told_in_registration_order_and_one_destroyed_by_an_earlier_entry_is_skipped()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        // By name the order would be b1, b2, b3, b4, and along x it would be b1, b4, b2, b3.
        // Neither is the order of creation, so the expected journal cannot come from sorting by
        // either.
        var names = new[] { "b3", "b1", "b4", "b2" };
        var xs = new[] { 0.4f, -0.4f, 0f, 0.2f };
        for (var i = 0; i < names.Length; i++) Box(names[i], new Vector3(xs[i], 0.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        // The racer starts 20 units away, so the first frame makes no contact and all four entries
        // fall into the second.
        var (cc, _, _) = Racer(new Vector3(20, 0, 0), journal);
        t.Frame();
        cc.Transform.Position = Vector3.Zero;
        t.Frame();
        Assert.Equal(["racer enter b3", "racer enter b1", "racer enter b4", "racer enter b2"], journal);

        // A trigger whose entry destroys another trigger entered in the same frame: that one is never told, nor left.
        journal.Clear();
        var (_, _, popperProbe) = Racer(new Vector3(20, 0, 5), journal);
        popperProbe.GameObject.Name = "popper";
        // Made before the other trigger, so its entry is handled first and can destroy that one
        // before its turn.
        var keep = Box("keep", new Vector3(20, 0.5f, 5.2f), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        var gone = Box("gone", new Vector3(20, 0.5f, 4.8f), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        keep.GameObject.AddComponent(new DestroysOnEnter { Target = gone.GameObject });
        t.Frames(3);
        Assert.Equal(["popper enter keep"], journal);
        Assert.True(gone.IsDestroyed);
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Grid_finds_exactly_what_brute_force_finds_on_a_random_layout()
    {
        using var t = new TestHost();
        // A fixed seed gives the same layout and the same moves on every run, so a failure can be
        // repeated. A random call added or moved changes everything drawn after it.
        var rnd = new Random(7);
        float R(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);
        // Heights stay between -2 and 3 while x and z spread over ±e, so the layout is wide and
        // flat.
        Vector3 P(float e) => new(R(-e, e), R(-2, 3), R(-e, e));
        var all = new List<Collider>();
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject($"t{i}");
            go.Transform.Position = P(30);
            go.Transform.Rotation = Rotation.Euler(new Vector3(R(0, 90), R(0, 360), 0));
            Collider c;
            if (i % 3 == 0) c = go.AddComponent(new SphereCollider { Radius = R(0.1f, 2f) });
            // A few boxes far bigger than a cell (they live outside the cells).
            else c = go.AddComponent(new BoxCollider { Size = i % 50 == 1 ? new Vector3(R(30, 60), 1, R(30, 60)) : new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 3)) });
            // Every fourth collider is solid: queries must find it, but it must not appear among
            // the entered triggers.
            c.IsTrigger = i % 4 != 0;
            all.Add(c);
        }
        var movers = new List<(CharacterController cc, Contacts probe)>();
        for (var i = 0; i < 6; i++)
        {
            var (cc, _, probe) = Racer(P(30), radius: R(0.3f, 1f));
            cc.GameObject.Name = $"m{i}";
            movers.Add((cc, probe));
        }
        var found = new List<Collider>();
        for (var frame = 0; frame < 120; frame++)
        {
            // On frames 0, 40 and 80 the movers jump anywhere, otherwise they drift by up to 0.6.
            // This covers both sudden and gradual changes of cells.
            foreach (var (cc, _) in movers)
                cc.Transform.Position += frame % 40 == 0 ? P(30) - cc.Transform.Position : new Vector3(R(-0.6f, 0.6f), 0, R(-0.6f, 0.6f));
            // On frames 5, 15, 25 and so on one collider is moved too, so the grid must also
            // follow colliders that are not controllers.
            if (frame % 10 == 5) all[rnd.Next(all.Count)].Transform.Position = P(30);
            t.Frame();
            foreach (var (cc, probe) in movers)
            {
                // Taken after the frame, because the controller's own move may have shifted it and
                // the contacts belong to its final place.
                var shape = cc.ComputeShape();
                var expected = all.Where(c => c.IsTrigger && Geometry.Overlap(shape, c.ComputeShape())).OrderBy(c => c.Name).ToList();
                Assert.Equal(expected, probe.Inside.OrderBy(c => c.Name));
            }

            var center = P(30);
            var radius = R(0.1f, 4f);
            // Both end points are the same, which makes the rounded shape a plain sphere.
            var sphere = Shape.Round(center, center, radius);
            Physics.OverlapSphere(center, radius, found);
            // Solids, triggers and controllers all count here. The found list is not sorted by the
            // test, so the query itself has to return its results in order of Id.
            var brute = all.Concat(movers.Select(m => (Collider)m.cc)).Where(c => Geometry.Overlap(sphere, c.ComputeShape())).OrderBy(c => c.Id);
            Assert.Equal(brute, found);

            var origin = P(35);
            var dir = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1)));
            // Even frames cast without a limit and odd frames with one, so the search is tested
            // both running on and being cut off.
            var maxDistance = frame % 2 == 0 ? float.PositiveInfinity : R(1, 40);
            var any = Physics.Raycast(origin, dir, out var hit, maxDistance);
            // A miss becomes NaN and is filtered out, which leaves the distances of the real hits.
            var hits = all.Select(c => Geometry.Ray(c.ComputeShape(), origin, dir, maxDistance, out var d, out _) ? d : float.NaN).Where(d => !float.IsNaN(d)).ToList();
            var expectAny = hits.Count > 0 || movers.Any(m => Geometry.Ray(m.cc.ComputeShape(), origin, dir, maxDistance, out _, out _));
            Assert.True(expectAny == any, $"frame {frame} ray {origin} {dir} {maxDistance}: grid {any}, brute {string.Join(",", hits)}");
            // A controller may be nearer than the nearest of these colliders, so the distance is
            // only bounded from above.
            if (any && hits.Count > 0) Assert.True(hit.Distance <= hits.Min() + 1e-4f, $"ray hit {hit.Distance}, nearest {hits.Min()}");
        }
    }

    /// <summary>
    /// Distances are in world units whatever the length of the direction: the floor is 5 away
    /// although the direction has length 2. The ball's surface is 4.5 away, out of reach of a limit
    /// of 4. A ray that starts inside a box hits at its origin, with a normal that points back
    /// along the ray.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool, string?, Vector3, Vector3> Rays => new()
    {
        // name, origin, direction (any length), max distance, include triggers, expected hit, point, normal
        { "down onto the floor", new(3, 5, 3), new(0, -2, 0), 100, false, "floor", new(3, 0, 3), Vector3.UnitY },
        { "sideways into the ball", new(-5, 1, 0), new(1, 0, 0), 100, true, "ball", new(-0.5f, 1, 0), -Vector3.UnitX },
        { "a trigger is skipped when asked", new(-5, 1, 0), new(1, 0, 0), 100, false, "wall", new(4, 1, 0), -Vector3.UnitX },
        { "too short", new(-5, 1, 0), new(1, 0, 0), 4, true, null, default, default },
        { "away from everything", new(3, 5, 3), new(0, 1, 0), float.PositiveInfinity, true, null, default, default },
        { "starting inside", new(5, 1, 0), new(0, 0, 1), 10, false, "wall", new(5, 1, 0), new(0, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_reports_the_nearest_collider_point_and_normal(string name, Vector3 origin, Vector3 dir, float maxDistance, bool triggers, string? expected, Vector3 point, Vector3 normal)
    {
        using var t = new TestHost();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("wall", new Vector3(5, 1, 0), new Vector3(2, 2, 2));
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        var any = Physics.Raycast(origin, dir, out var hit, maxDistance, triggers);
        Assert.Equal(expected is not null, any);
        // Without a hit there is no collider to look at, so the rest applies only to rays that
        // should hit.
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.True(Vector3.Distance(point, hit.Point) < 1e-4f, $"{name}: point {hit.Point}");
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-4f, $"{name}: normal {hit.Normal}");
        Assert.Equal(Vector3.Distance(origin, point), hit.Distance, 4);
    }

    [Fact]
    public void Gravity_belongs_to_each_world_and_pulls_controllers_and_bodies()
    {
        using var other = new TestHost();
        // Made second, so this world is the current one, and the static Physics members below act
        // on it.
        using var t = new TestHost();
        Physics.Gravity = new Vector3(0, -20, 0);
        Assert.Equal(new Vector3(0, -20, 0), t.World.Module<PhysicsWorld>().Gravity);
        Assert.Equal(new Vector3(0, -9.81f, 0), other.World.Module<PhysicsWorld>().Gravity);
        var (cc, _, _) = Racer(Vector3.Zero);
        var body = new GameObject("body").AddComponent<Rigidbody>();
        t.Frames(60);
        Assert.Equal(-20f, body.Velocity.Y, 3);
        // Speed is updated before position in each frame, so the drop is the sum 20 / 3600 · (1 +
        // ... + 60) = 20 / 3600 · 1830, about 10.17, and not the 10 of the exact formula.
        Assert.Equal(-20f / 3600f * 60 * 61 / 2, cc.Transform.Position.Y, 3);
    }

    public static TheoryData<string, bool> Landings => new() { { "on a floor box", true }, { "on the ground height", false } };

    [Theory]
    [MemberData(nameof(Landings))]
    public void Rigid_body_thrown_by_an_impulse_falls_bounces_and_comes_to_rest(string name, bool floorBox)
    {
        using var t = new TestHost();
        if (floorBox) Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        else t.World.Module<PhysicsWorld>().GroundHeight = 0f;
        var coin = new GameObject("coin");
        coin.Transform.Position = new Vector3(0, 3, 0);
        coin.AddComponent(new SphereCollider { Radius = 0.25f });
        var rb = coin.AddComponent(new Rigidbody { Mass = 2f });
        rb.AddForce(new Vector3(4, 6, 0), ForceMode.Impulse);
        // An impulse is divided by the mass and acts at once: (4, 6, 0) / 2 = (2, 3, 0), before
        // any frame has run.
        Assert.Equal(new Vector3(2, 3, 0), rb.Velocity);
        // A third of a second later the coin has risen by 1 and lost about 0.57 to gravity, so it
        // is near y = 3.43.
        t.Frames(20);
        Assert.True(coin.Transform.Position.Y > 3f, $"{name}: rises first");
        t.RunSeconds(4);
        var p = coin.Transform.Position;
        // The position is the ball's centre, which rests one radius, 0.25, above the floor.
        Assert.True(MathF.Abs(p.Y - 0.25f) < 0.02f, $"{name}: rests on the floor, y = {p.Y}");
        Assert.True(p.X > 1f, $"{name}: carried sideways, x = {p.X}");
        Assert.True(rb.Velocity.Length() < 0.05f, $"{name}: at rest, v = {rb.Velocity}");
        Assert.True(rb.IsTouchingGround);
        var before = p;
        // Another second at rest shows that gravity and the bounce do not make the coin creep or
        // jitter.
        t.Frames(60);
        Assert.True(Vector3.Distance(before, coin.Transform.Position) < 0.01f, $"{name}: stays put");
    }

    [Fact]
    public void Kinematic_body_stays_and_its_collider_enters_triggers()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var part = new GameObject("part");
        part.AddComponent(new SphereCollider { Radius = 0.2f });
        var rb = part.AddComponent(new Rigidbody { IsKinematic = true });
        part.AddComponent(new Contacts { Journal = journal });
        Box("zone", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        t.Frames(30);
        Assert.Equal(Vector3.Zero, part.Transform.Position);
        // A kinematic body is not moved by physics, but moving its transform still brings its
        // collider into triggers.
        part.Transform.Position = new Vector3(0, 0, 3);
        t.Frame();
        Assert.Equal(["part enter zone"], journal);
        rb.IsKinematic = false;
        // Half a second of falling is 9.81 / 3600 · 465, about 1.27. The zone ends at y = -0.5 and
        // the ball's radius is 0.2, so it has left after 0.7.
        t.Frames(30);
        Assert.True(part.Transform.Position.Y < -0.5f);
        Assert.Equal(["part enter zone", "part exit zone"], journal);
    }
}

static class VectorTestExtensions
{
    /// <summary>
    /// Returns a changed copy, as the vector is a value type. With y = 0 it leaves the horizontal
    /// part of a direction.
    /// </summary>
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
}
