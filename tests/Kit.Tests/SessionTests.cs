/*
 * Covers the session from the static GameManager events up to the boot sequence. The event tests
 * raise events directly and compare the recorded calls. The boot tests run a small scene list made
 * of the real boot recipe and two stubs, step frames, and then check which scenes, managers and
 * settings are left. Each test opens its own SessionTestWorld, which resets the static state
 * before and after, because the events and instances would otherwise carry over.
 */
using Engine;
using Kelvra;

namespace Kit.Tests;

public class SessionTests
{
    [Fact]
    public void Raising_each_event_with_no_subscriber_does_nothing()
    {
        using var w = new SessionTestWorld();
        GameManager.RaiseGameStart();
        GameManager.RaiseGameEnd(true);
        GameManager.RaiseGameReset(false);
        GameManager.RaiseLevelCreated();
        Assert.Empty(w.Host.Logged);
    }

    [Fact]
    public void Handlers_run_in_order_changes_during_a_raise_count_from_the_next_raise_and_flags_pass_unchanged()
    {
        using var w = new SessionTestWorld();
        var calls = new List<string>();
        void Late(bool s) => calls.Add($"late:{s}");
        void Second(bool s) => calls.Add($"second:{s}");
        void First(bool s)
        {
            calls.Add($"first:{s}");
            GameManager.OnGameReset += Late;     // added during the raise: not called by it
            GameManager.OnGameReset -= Second;   // removed during the raise: still called by it
        }
        GameManager.OnGameReset += First;
        GameManager.OnGameReset += Second;
        GameManager.OnGameReset -= (bool _) => calls.Add("never added");   // removing a stranger does nothing

        GameManager.RaiseGameReset(true);
        Assert.Equal(["first:True", "second:True"], calls);

        calls.Clear();
        // The first raise left First and Late subscribed, so taking First off leaves Late alone to
        // receive the next raise.
        GameManager.OnGameReset -= First;
        GameManager.RaiseGameReset(false);
        Assert.Equal(["late:False"], calls);
    }

    /// <summary>
    /// Counts game starts. The event is static and would keep a handler beyond the object's life,
    /// so the subscription made in Awake is undone in OnDestroy.
    /// </summary>
    sealed class StartCounter : Behaviour
    {
        public int starts;
        void Started() => starts++;
        protected override void Awake() => GameManager.OnGameStart += Started;
        protected override void OnDestroy() => GameManager.OnGameStart -= Started;
    }

    [Fact]
    public void The_first_game_manager_is_kept_a_later_one_removes_its_component_and_the_events_keep_their_handlers()
    {
        using var w = new SessionTestWorld();
        w.BootSave();
        var first = new GameObject("gm1").AddComponent<GameManager>();
        var counter = new GameObject("counter").AddComponent<StartCounter>();
        var secondObject = new GameObject("gm2");
        var second = secondObject.AddComponent<GameManager>();
        // The checks wait for a whole frame, so a removal that is put off until the frame's end
        // has happened by then.
        w.Host.Frame();

        Assert.Same(first, GameManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(secondObject.IsDestroyed);
        Assert.Same(w.Host.World.KeptScene, first.GameObject.Scene);

        GameManager.Instance!.StartGame();
        Assert.Equal(1, counter.starts);
    }

    static SceneRecipe Stub(string name, Action? build = null) => new(name, _ =>
    {
        new GameObject(name + "-root");
        build?.Invoke();
    });

    /// <summary>
    /// Gameplay and UI are stubs with just enough in them to notice a missing boot: UI carries a
    /// BootRedirect, while Gameplay holds only a GameManager, and opening either one directly must
    /// still lead to Boot.
    /// </summary>
    static List<SceneRecipe> BuildList(BuildSettings settings) =>
    [
        BootSceneRecipe.Create("Boot", settings),
        Stub("Gameplay", () => new GameObject("GameManager").AddComponent<GameManager>()),
        Stub("UI", () => new GameObject("UI-needs-record").AddComponent<BootRedirect>()),
    ];

    static string[] Loaded() => [.. Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name)];

    [Fact]
    public void Boot_creates_the_record_initialises_analytics_sets_the_frame_rate_and_loads_gameplay_then_ui()
    {
        using var w = new SessionTestWorld(BuildList(new BuildSettings { targetFPS = 30 }));
        var analytics = new RecordingAnalytics();
        w.Host.World.Services.Set<IAnalytics>(analytics);
        var loads = new List<(string, LoadSceneMode)>();
        // Subscribed before Boot() so that the load of the boot scene itself is recorded too.
        SceneManager.SceneLoaded += (s, m) => loads.Add((s.Name, m));

        w.Host.Host.Boot();
        // Checked before a frame has run: the save record must exist as soon as Boot() returns,
        // ahead of the scenes that rely on it.
        Assert.True(SaveManager.HasRecord);
        w.Host.Frames(2);

        // Gameplay loads as Single and so replaces Boot, then UI is added on top, which is why two
        // scenes remain after three loads.
        Assert.Equal([("Boot", LoadSceneMode.Single), ("Gameplay", LoadSceneMode.Single), ("UI", LoadSceneMode.Additive)], loads);
        Assert.Equal(["Gameplay", "UI"], Loaded());
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(1, analytics.Initializations);
        Assert.NotNull(GameManager.Instance);
        // Boot is no longer loaded here and the stubs create no Loader or SaveManager, so finding
        // both shows that they outlive the boot scene.
        var loader = EngineObject.FindObjectOfType<Loader>()!;
        Assert.True(loader.IsGameLoaded);
        Assert.NotNull(EngineObject.FindObjectOfType<SaveManager>());

        loader.LoadGameScene();   // a second call does nothing
        w.Host.Frames(2);
        Assert.Equal(3, loads.Count);
        Assert.Equal(1, analytics.Initializations);

        SaveManager.Save(true);
        Assert.True(File.Exists(w.SavePath));
        Assert.Empty(w.Host.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Both entry points must end in the same state as a normal start, with one GameManager and one
    /// Loader and no leftovers from the scene that was opened first.
    /// </summary>
    [Theory]
    [InlineData("Gameplay")]
    [InlineData("UI")]
    public void A_scene_opened_without_the_boot_scene_redirects_to_it_and_the_game_then_boots_as_usual(string opened)
    {
        using var w = new SessionTestWorld(BuildList(new BuildSettings()));
        SceneManager.LoadScene(opened);
        Assert.Null(GameManager.Instance);
        w.Host.Frames(3);

        Assert.Equal(["Gameplay", "UI"], Loaded());
        // 60 is the targetFPS of an untouched BuildSettings, so this shows that the boot scene
        // really ran after the redirect.
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>());
        Assert.Single(EngineObject.FindObjectsOfType<Loader>());
        Assert.NotNull(GameManager.Instance);
    }
}
