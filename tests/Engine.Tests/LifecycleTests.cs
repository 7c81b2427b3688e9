/*
 * Pins the order in which the engine calls behaviours, from creation to destruction. Each test
 * opens a TestHost, builds objects in its world, steps frames by hand and compares a journal of
 * callback names that the probes write. Clearing the journal between steps leaves only the calls
 * of the step under test. The small behaviours declared here provoke special cases: creating an
 * object during Update, looking for a sibling in Awake, and throwing.
 */
using TestSupport;

namespace Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Creates one object with a probe during its first Update, to show what a newcomer receives in
    /// the frame that makes it.
    /// </summary>
    sealed class Spawner : Behaviour
    {
        public List<string> Journal = [];
        public bool Spawned;
        protected internal override void Update()
        {
            // Without this guard a new object would appear in each frame and the journal would not
            // stay comparable.
            if (Spawned) return;
            Spawned = true;
            var go = new GameObject("late");
            go.AddComponent(new Probe { Journal = Journal, Label = "late" });
        }
    }

    /// <summary>
    /// Looks up a probe under its parent in Awake, which succeeds only if the siblings already
    /// exist by then. It needs a parent.
    /// </summary>
    sealed class FindsSibling : Behaviour
    {
        public Probe? FoundInAwake;
        protected internal override void Awake() => FoundInAwake = Transform.Parent!.GetComponentInChildren<Probe>();
    }

    [Fact]
    public void One_frame_runs_start_update_then_late_update_and_destroy_waits_for_frame_end()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var go = new GameObject("a");
        var p = go.AddComponent(new Probe { Journal = journal });
        // Awake and OnEnable run inside AddComponent, before a frame has been stepped; Start waits
        // for the frame.
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);
        journal.Clear();
        t.Frame();
        Assert.Equal(["p.Start", "p.Update", "p.LateUpdate"], journal);
        journal.Clear();
        EngineObject.Destroy(go);
        // Destroy only marks the object. It still gets the Update and LateUpdate of the next frame
        // and goes at that frame's end.
        Assert.False(go.IsDestroyed);
        t.Frame();
        Assert.Equal(["p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], journal);
        Assert.True(go.IsDestroyed && p.IsDestroyed);
    }

    /// <summary>A probe that also notes its routine's resumes and its trigger entries.</summary>
    sealed class ModuleProbe : Probe
    {
        protected override void Start()
        {
            base.Start();
            // The base call comes first so that Start is journaled as in a plain probe; the
            // routine then resumes once a frame.
            StartRoutine(Resumes());
        }

        System.Collections.IEnumerator Resumes()
        {
            while (true)
            {
                // Yielding null waits for the next frame, so each frame adds one entry.
                Journal.Add("routine");
                yield return null;
            }
        }

        protected internal override void OnTriggerEnter(Collider other) => Journal.Add("physics: trigger entered");
    }

    [Fact]
    public void The_modules_step_between_the_routines_and_late_update_in_frame_order()
    {
        using var t = new TestHost();
        // The screen size puts the middle at (270, 480), which is where the finger is held below.
        t.World.App.ScreenWidth = 540;
        t.World.App.ScreenHeight = 960;
        var journal = new List<string>();
        var racer = new GameObject("racer");
        racer.AddComponent<CharacterController>();
        racer.AddComponent(new ModuleProbe { Journal = journal });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonNode = canvas.AddChild("Button");
        buttonNode.AddComponent<RectTransform>().SizeDelta = new(200, 200);
        buttonNode.AddComponent<UIButton>().OnClick += () => journal.Add("UI events: clicked");
        t.Input.Hold(0, new(270, 480));
        // This frame takes the press and runs Start, so that the measured frame holds neither.
        t.Frame();

        // The next frame: the finger lifts over the button, a tween ends and the racer stands in a trigger.
        new GameObject("tweened").Transform.MoveTo(Vector3.One, 0.001f).OnComplete(() => journal.Add("tweens: completed"));
        // A box of size 4 around the origin encloses the racer, who also stands at the origin, so
        // the next physics step enters it.
        var gate = new GameObject("gate").AddComponent<BoxCollider>();
        gate.Size = new Vector3(4, 4, 4);
        gate.IsTrigger = true;
        t.Input.Release(0);
        // The tween lasts 0.001 s, less than one frame, so it completes in the frame that follows.
        journal.Clear();
        t.Frame();

        // One event from each module fixes the order of the whole frame: a module moved to another
        // place changes this list.
        Assert.Equal(["p.Update", "routine", "UI events: clicked", "tweens: completed", "physics: trigger entered", "p.LateUpdate"], journal);
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame_before_its_first_update()
    {
        using var t = new TestHost();
        var s = new GameObject("spawner").AddComponent<Spawner>();
        t.Frame();
        // The frame that creates the object gives it Awake and OnEnable only; its Start and first
        // Update come one frame later.
        Assert.Equal(["late.Awake", "late.OnEnable"], s.Journal);
        t.Frame();
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate"], s.Journal);
    }

    public static TheoryData<string, string[]> ActiveCases => new()
    {
        { "deactivate parent", ["p.OnDisable"] },
        { "disable component", ["p.OnDisable"] },
        { "deactivate then activate", ["p.OnDisable", "p.OnEnable"] },
        { "inactive child under reactivated parent", [] },
    };

    [Theory]
    [MemberData(nameof(ActiveCases))]
    public void Activity_changes_call_enable_and_disable(string action, string[] expected)
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = parent.AddChild("child");
        var p = child.AddComponent(new Probe { Journal = journal });
        t.Frame();
        journal.Clear();
        switch (action)
        {
            case "deactivate parent": parent.SetActive(false); break;
            case "disable component": p.Enabled = false; break;
            // Both changes take effect at once, so the pair leaves a disable and an enable, not
            // nothing.
            case "deactivate then activate": parent.SetActive(false); parent.SetActive(true); break;
            case "inactive child under reactivated parent":
                // The child's own switch is off, so switching its parent off and on must not wake
                // it. The journal is cleared after the child's own OnDisable, which is not under
                // test.
                child.SetActive(false); journal.Clear(); parent.SetActive(false); parent.SetActive(true); break;
        }
        Assert.Equal(expected, journal);
        journal.Clear();
        t.Frame();
        var runs = p.IsActiveAndEnabled;
        // An object that is still off gets no frame callbacks, while one that was switched back on
        // runs without a second Start.
        Assert.Equal(runs ? ["p.Update", "p.LateUpdate"] : [], journal);
    }

    [Fact]
    public void Template_tree_is_built_before_awake_and_inactive_parts_wait()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        FindsSibling? finder = null;
        // The builder adds the finder before the probe. If Awake ran as each component was added,
        // the finder would find nothing.
        var template = new Template("thing", root =>
        {
            finder = root.AddChild("finder").AddComponent<FindsSibling>();
            root.AddChild("probe").AddComponent(new Probe { Journal = journal });
            // The object is switched off before its probe is added, so that probe gets no Awake
            // until it is first activated.
            root.AddChild("hidden", h => h.SetActive(false)).AddComponent(new Probe { Journal = journal, Label = "hidden" });
        });
        var parent = new GameObject("holder");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var go = EngineObject.Instantiate(template, parent.Transform);
        Assert.NotNull(finder!.FoundInAwake);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);
        // The template's root has no offset of its own, so it stands where its parent stands.
        Assert.Equal(new Vector3(5, 0, 0), go.Transform.Position);
        journal.Clear();
        go.Transform.Find("hidden")!.GameObject.SetActive(true);
        Assert.Equal(["hidden.Awake", "hidden.OnEnable"], journal);
    }

    [Fact]
    public void Start_waits_while_disabled_and_runs_once()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var p = new GameObject("a").AddComponent(new Probe { Journal = journal });
        // Disabled after Awake but before the first frame, so Start is still due and must wait.
        p.Enabled = false;
        t.Frame();
        Assert.DoesNotContain("p.Start", journal);
        p.Enabled = true;
        t.Frames(2);
        // Two frames, so that a Start repeated in the second one would show.
        Assert.Single(journal, "p.Start");
    }

    [Fact]
    public void Destroy_immediate_removes_children_and_lookups_skip_them()
    {
        using var t = new TestHost();
        var root = new GameObject("root");
        var child = root.AddChild("child");
        child.AddComponent<Probe>();
        EngineObject.DestroyImmediate(child);
        Assert.Equal(0, root.Transform.ChildCount);
        // The lookup straight after the call, with no frame in between, must not see the destroyed
        // child's probe.
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        Assert.Equal(1, t.World.CountObjects());
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_frame_goes_on()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        // The throwing object is made first, so the good one is reached only if the frame goes on
        // after the exception.
        new GameObject("bad").AddComponent<Throws>();
        new GameObject("good").AddComponent(new Probe { Journal = journal });
        t.Frame();
        Assert.Contains("p.Update", journal);
        Assert.Contains(t.Messages(LogLevel.Error), m => m.Contains("boom"));
    }

    sealed class Throws : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
