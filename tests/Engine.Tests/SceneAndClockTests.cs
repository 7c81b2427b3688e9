/*
 * Checks scene loading, object search across scenes, and the clocks and random numbers behind the
 * static Time and GameRandom. Scenes come from small recipes that each build one root object named
 * after the scene, so its presence shows whether the scene is loaded. A load asked for outside a
 * frame happens at once, while one asked for during a frame waits for that frame's end.
 */
using TestSupport;

namespace Engine.Tests;

public class SceneAndClockTests
{
    /// <summary>
    /// The order in which recipes are given to the host is their build index, so LoadScene(0) loads
    /// the first.
    /// </summary>
    static SceneRecipe Named(string name) => new(name, _ => new GameObject(name + "-root"));

    [Fact]
    public void Single_load_replaces_additive_adds_and_kept_objects_survive()
    {
        using var t = new TestHost([Named("boot"), Named("Gameplay"), Named("UI")]);
        SceneManager.LoadScene(0);
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("Gameplay");
        SceneManager.LoadScene("UI", LoadSceneMode.Additive);
        // Exactly two scenes: the single load removed boot, the additive one joined beside
        // Gameplay, and the active scene did not change.
        Assert.Equal(["Gameplay", "UI"], Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        Assert.Null(GameObject.Find("boot-root"));
        Assert.NotNull(GameObject.Find("UI-root"));
        Assert.False(kept.IsDestroyed);
        Assert.Equal("Gameplay", SceneManager.ActiveScene.Name);
        // An unknown name is logged as an error and does not throw.
        SceneManager.LoadScene("nowhere");
        Assert.Contains("Scene 'nowhere' is not in the build list.", t.Messages(LogLevel.Error));
    }

    sealed class Marker : Behaviour;

    [Fact]
    public void A_look_up_passing_over_a_subtree_finds_the_object_beside_it_first_and_inside_it_only_when_none_is_beside()
    {
        using var t = new TestHost([Named("boot")]);
        SceneManager.LoadScene(0);
        var big = new GameObject("big");
        var inside = big.AddChild("deep").AddChild("deeper").AddComponent<Marker>();
        var beside = new GameObject("ui").AddChild("panel").AddComponent<Marker>();
        // The whole search meets the one inside the big subtree first (it comes first).
        Assert.Same(inside, World.Current.FindObjectOfType<Marker>());
        // The argument is the object whose subtree is searched last, not left out: once the marker
        // beside it is gone, the one inside is returned.
        Assert.Same(beside, World.Current.FindObjectOfType<Marker>(big));
        EngineObject.DestroyImmediate(beside.GameObject);
        Assert.Same(inside, World.Current.FindObjectOfType<Marker>(big));
        EngineObject.DestroyImmediate(inside);
        Assert.Null(World.Current.FindObjectOfType<Marker>(big));
    }

    [Fact]
    public void Loads_asked_during_a_frame_happen_at_its_end()
    {
        using var t = new TestHost([Named("a"), Named("b")]);
        SceneManager.LoadScene(0);
        // Lets half a second pass first, so that the zero read after the load can only come from a
        // reset.
        t.Frames(30);
        new GameObject("loader").AddComponent<LoadsB>();
        t.Frame();
        Assert.Equal("b", SceneManager.ActiveScene.Name);
        Assert.Equal(0f, Time.TimeSinceLevelLoad);
        t.Frames(6);
        Assert.Equal(0.1f, Time.TimeSinceLevelLoad, 4);
    }

    sealed class LoadsB : Behaviour
    {
        protected internal override void Update()
        {
            SceneManager.LoadScene("b");
            // Still inside the frame, so the old scene is active although the load was already
            // asked for. The single load then takes this object away along with scene "a".
            Assert.Equal("a", SceneManager.ActiveScene.Name);
        }
    }

    [Fact]
    public void Clocks_and_random_behave()
    {
        using var t = new TestHost();
        Time.TimeScale = 0.5f;
        t.Frames(60);
        // 60 frames of 1/60 s are one real second, and half of that in game time at scale 0.5.
        Assert.Equal(0.5f, Time.GameTime, 4);
        Assert.Equal(1f, Time.UnscaledTime, 4);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(60, Time.FrameCount);

        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 10)).ToArray();
        GameRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 10)).ToArray());
        // For whole numbers the upper bound is left out: Range(3, 6) gives 3, 4 and 5. An empty
        // range such as (7, 7) returns its lower bound.
        var ints = Enumerable.Range(0, 5000).Select(_ => GameRandom.Range(3, 6)).ToHashSet();
        Assert.Equal([3, 4, 5], ints.Order());
        Assert.Equal(7, GameRandom.Range(7, 7));
        var floats = Enumerable.Range(0, 5000).Select(_ => GameRandom.Range(-1f, 1f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
    }
}
