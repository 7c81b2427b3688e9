using System.Runtime.CompilerServices;
namespace Engine;

/// <summary>
/// The physics of one world (module order 200, after tweens): steps rigid bodies, keeps the
/// spatial grid of enabled colliders up to date and reports trigger entry and exit.
/// <para>
/// A collider is re-indexed only when its transform or shape changed (or it was just
/// enabled), so thousands of still triggers cost nothing per frame. Each such moved collider
/// is tested against the colliders in the grid cells it overlaps. A pair reports
/// OnTriggerEnter once when it starts to overlap and OnTriggerExit once when it stops, or when
/// one side is disabled or destroyed; a pair counts when one side is a trigger and one side
/// is a body (a character controller, or a collider with a rigid body on its object).
/// Both objects are told, the trigger's object first. Several entries in one frame are told
/// in registration order of the colliders.
/// </para>
/// </summary>
public sealed class PhysicsWorld : WorldModule
{
    /// <summary>Edge of one grid cell in world units.</summary>
    public const float CellSize = 2f;

    /// <summary>From this many colliders placed again in one step, the grid's room is made ahead.</summary>
    const int BulkMoves = 256;

    internal readonly SpatialGrid Grid = new(CellSize);
    readonly List<Collider> moved = [];
    readonly List<Collider> toTest = [];
    readonly List<Rigidbody> bodies = [];
    readonly List<Contact> contacts = [];
    readonly HashSet<long> contactKeys = [];
    readonly List<Contact> enters = [];
    readonly List<Contact> exits = [];
    readonly List<Collider> scratch = [];
    readonly List<Collider> bodyColliders = [];
    int nextId;
    int frame;

    public override int Order => FrameOrder.Physics;

    /// <summary>The physics of <paramref name="world"/>, created on first use (without allocating once it exists).</summary>
    public static PhysicsWorld Of(World world) => world.PhysicsModule ??= world.Module<PhysicsWorld>();

    /// <summary>Acceleration of bodies that use gravity and of falling character controllers.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>An endless floor at this height for rigid bodies, or none.</summary>
    public float? GroundHeight { get; set; }

    /// <summary>Colliders currently enabled and indexed.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Pairs currently overlapping (trigger contacts).</summary>
    public int ContactCount => contacts.Count;

    readonly struct Contact(Collider a, Collider b)
    {
        // A has the lower registration number.
        public readonly Collider A = a.Id < b.Id ? a : b;
        public readonly Collider B = a.Id < b.Id ? b : a;
        public long Key => ((long)A.Id << 32) | (uint)B.Id;
    }

    sealed class ByKey : IComparer<Contact>
    {
        public static readonly ByKey Instance = new();
        public int Compare(Contact x, Contact y) => x.Key.CompareTo(y.Key);
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        if (c.Id == 0) c.Id = ++nextId;
        c.Physics = this;
        c.Registered = true;
        ColliderCount++;
        var rb = c.GameObject.GetComponent<Rigidbody>();
        c.Attached = rb is { EnabledInWorld: true } ? rb : null;
        var t = c.Transform;
        c.NextOnTransform = t.Watcher as Collider;
        t.Watcher = c;
        UpdateBodyList(c);
        if (holding && !c.IsBody)
        {
            // Numbered now, as always; indexed and tested once the hold ends.
            if (!c.MovedPending)
            {
                c.MovedPending = true;
                held.Add(c);
            }
            return;
        }
        MarkMoved(c);
    }

    bool holding;
    readonly List<Collider> held = [];

    /// <summary>
    /// While true, still colliders switched on are numbered in order, as always, but indexed and
    /// tested for triggers only once it is set false again, all in one step: what is made over
    /// several frames (a level's boards in the window) meets the racers as if made in one. Bodies
    /// are not held. Nothing held blocks a move or answers a query meanwhile.
    /// </summary>
    public bool HoldNewColliders
    {
        get => holding;
        set
        {
            if (holding == value) return;
            holding = value;
            if (value) return;
            moved.AddRange(held);
            held.Clear();
        }
    }

    /// <summary>Colliders held back by <see cref="HoldNewColliders"/> (switched off since or not).</summary>
    public int HeldColliders => held.Count;

    /// <summary>Keeps the short list of enabled colliders that enter triggers (controllers, colliders with a rigid body).</summary>
    void UpdateBodyList(Collider c)
    {
        var want = c.Registered && c.IsBody;
        if (want == c.InBodyList) return;
        c.InBodyList = want;
        if (want) bodyColliders.Add(c);
        else bodyColliders.Remove(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        ColliderCount--;
        Grid.Remove(c);
        UpdateBodyList(c);
        var t = c.Transform;
        if (t.Watcher == c) t.Watcher = c.NextOnTransform;
        else
        {
            for (var p = t.Watcher as Collider; p is not null; p = p.NextOnTransform)
                if (p.NextOnTransform == c) { p.NextOnTransform = c.NextOnTransform; break; }
        }
        c.NextOnTransform = null;
        // Contacts of this collider end at the next step (OnTriggerExit).
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.BodyIndex >= 0) return;
        rb.Physics = this;
        rb.BodyIndex = bodies.Count;
        bodies.Add(rb);
        SetAttached(rb.GameObject, rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var i = rb.BodyIndex;
        if (i < 0) return;
        bodies.RemoveAt(i);
        for (var k = i; k < bodies.Count; k++) bodies[k].BodyIndex = k;
        rb.BodyIndex = -1;
        SetAttached(rb.GameObject, null);
    }

    void SetAttached(GameObject go, Rigidbody? rb)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.Attached != rb)
            {
                c.Attached = rb;
                UpdateBodyList(c);
                MarkMoved(c);
            }
    }

    internal void MarkMoved(Collider c)
    {
        if (c.MovedPending || !c.Registered) return;
        c.MovedPending = true;
        moved.Add(c);
    }

    /// <summary>Re-indexes colliders that moved since the last call; they will be tested for triggers at the next step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // compiled in full at boot: see CodeWarmup.FullyOptimized
    internal void FlushMoved()
    {
        // Many at once (a board's bubbles, just made): the grid makes room for their cells once.
        if (moved.Count >= BulkMoves) Grid.Reserve(moved.Count);
        for (var i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c.MovedPending = false;
            if (!c.Registered) continue;
            c.Shape = c.ComputeShape();
            c.CachedBounds = c.Shape.Bounds;
            Grid.Update(c);
            if (!c.TestPending)
            {
                c.TestPending = true;
                toTest.Add(c);
            }
        }
        moved.Clear();
    }

    // ---- queries ----

    /// <summary>Solid colliders near <paramref name="bounds"/> that block <paramref name="self"/>: not triggers, not controllers, not moved by physics, not part of its own object tree.</summary>
    internal void QuerySolidsFor(Collider self, Bounds bounds, List<Collider> results)
    {
        Grid.Query(bounds, results);
        var root = self.Transform;
        var w = 0;
        for (var r = 0; r < results.Count; r++)
        {
            var c = results[r];
            if (c.IsTrigger || c == self || c is CharacterController) continue;
            if (c.Attached is { IsKinematic: false }) continue;
            if (c.Transform == root || c.Transform.IsChildOf(root)) continue;
            results[w++] = c;
        }
        results.RemoveRange(w, results.Count - w);
        SortById(results);
    }

    // Short lists are sorted in place by insertion: List.Sort with a comparer allocates a delegate each call.
    static void SortById(List<Collider> list)
    {
        if (list.Count > 48) { list.Sort(ById.Instance); return; }
        for (var i = 1; i < list.Count; i++)
        {
            var x = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Id > x.Id) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    static void SortByKey(List<Contact> list)
    {
        if (list.Count > 48) { list.Sort(ByKey.Instance); return; }
        for (var i = 1; i < list.Count; i++)
        {
            var x = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Key > x.Key) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    sealed class ById : IComparer<Collider>
    {
        public static readonly ById Instance = new();
        public int Compare(Collider? x, Collider? y) => x!.Id.CompareTo(y!.Id);
    }

    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers)
    {
        FlushMoved();
        var sphere = Shape.Round(center, center, radius);
        Grid.Query(sphere.Bounds, results);
        var w = 0;
        for (var r = 0; r < results.Count; r++)
        {
            var c = results[r];
            if (c.IsTrigger && !includeTriggers) continue;
            if (!Geometry.Overlap(sphere, c.Shape)) continue;
            results[w++] = c;
        }
        results.RemoveRange(w, results.Count - w);
        SortById(results);
        return results.Count;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, bool includeTriggers)
    {
        FlushMoved();
        hit = default;
        var len = direction.Length();
        if (len < 1e-9f || !(maxDistance >= 0f)) return false;
        return Grid.Raycast(origin, direction / len, maxDistance, includeTriggers, out hit);
    }

    // ---- the step ----

    protected internal override void Step()
    {
        frame++;
        var dt = World.Clock.DeltaTime;
        FlushMoved();
        if (dt > 0f)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.EnabledInWorld) rb.Integrate(this, dt, scratch);
            }
            FlushMoved();
        }
        FindContacts();
        Dispatch();
    }

    void FindContacts()
    {
        for (var i = 0; i < toTest.Count; i++)
        {
            var c = toTest[i];
            c.TestPending = false;
            c.TestedFrame = frame;
            if (!c.Registered) continue;
            // Only bodies enter triggers: a still collider that moved (a bubble's pop tween) is
            // checked against the few bodies directly rather than against its neighbours.
            if (c.IsBody || bodyColliders.Count > 64) Grid.Query(c.CachedBounds, scratch);
            else
            {
                scratch.Clear();
                for (var k = 0; k < bodyColliders.Count; k++)
                    if (bodyColliders[k].CachedBounds.Intersects(c.CachedBounds)) scratch.Add(bodyColliders[k]);
            }
            for (var k = 0; k < scratch.Count; k++)
            {
                var o = scratch[k];
                if (o == c || !Counts(c, o)) continue;
                var pair = new Contact(c, o);
                if (contactKeys.Contains(pair.Key) || !Geometry.Overlap(c.Shape, o.Shape)) continue;
                contactKeys.Add(pair.Key);
                contacts.Add(pair);
                enters.Add(pair);
            }
        }
        toTest.Clear();

        var w = 0;
        for (var i = 0; i < contacts.Count; i++)
        {
            var p = contacts[i];
            var ends = !p.A.Registered || !p.B.Registered
                || ((p.A.TestedFrame == frame || p.B.TestedFrame == frame) && (!Counts(p.A, p.B) || !Geometry.Overlap(p.A.Shape, p.B.Shape)));
            if (ends)
            {
                contactKeys.Remove(p.Key);
                exits.Add(p);
            }
            else contacts[w++] = p;
        }
        contacts.RemoveRange(w, contacts.Count - w);
    }

    static bool Counts(Collider a, Collider b)
        => (a.IsTrigger || b.IsTrigger) && (a.IsBody || b.IsBody)
           && a.GameObject != b.GameObject && (a.Attached is null || a.Attached != b.Attached);

    void Dispatch()
    {
        SortByKey(exits);
        SortByKey(enters);
        for (var i = 0; i < exits.Count; i++)
        {
            var p = exits[i];
            First(p, out var x, out var y);
            Send(x, y, enter: false);
            Send(y, x, enter: false);
        }
        exits.Clear();
        for (var i = 0; i < enters.Count; i++)
        {
            var p = enters[i];
            // A collider switched off by an earlier callback this frame never enters.
            if (!p.A.Registered || !p.B.Registered)
            {
                if (contactKeys.Remove(p.Key)) RemoveContact(p.Key);
                continue;
            }
            First(p, out var x, out var y);
            Send(x, y, enter: true);
            if (y.Registered && x.Registered) Send(y, x, enter: true);
        }
        enters.Clear();
    }

    static void First(Contact p, out Collider first, out Collider second)
    {
        // The trigger's object hears first.
        if (p.A.IsTrigger || !p.B.IsTrigger) { first = p.A; second = p.B; }
        else { first = p.B; second = p.A; }
    }

    void RemoveContact(long key)
    {
        for (var i = 0; i < contacts.Count; i++)
            if (contacts[i].Key == key) { contacts.RemoveAt(i); return; }
    }

    /// <summary>Calls OnTriggerEnter/Exit(other) on the enabled behaviours of <paramref name="self"/>'s object.</summary>
    void Send(Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.EnabledInWorld || b.Callbacks is null) continue;
            if (enter ? !b.Callbacks.TriggerEnter : !b.Callbacks.TriggerExit) continue;
            if (World.RethrowExceptions) Call(b, other, enter);
            else
            {
                try { Call(b, other, enter); }
                catch (Exception e) { Log.Error($"{b}: {e}"); }
            }
        }
    }

    static void Call(Behaviour b, Collider other, bool enter)
    {
        if (enter) b.OnTriggerEnter(other);
        else b.OnTriggerExit(other);
    }
}
