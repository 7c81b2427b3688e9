using Engine;
using Kelvra.Analytics;

namespace Kelvra;

/// <summary>
/// The boot component of build index 0: kept across loads; at its first frame it initialises
/// analytics, sets the target frame rate and loads "Gameplay" (replacing the boot scene) and then
/// "UI" on top of it, exactly once.
/// </summary>
public class Loader : Behaviour
{
    public const string GameplayScene = "Gameplay";
    public const string UIScene = "UI";

    sealed class Live
    {
        public Loader? Value;
    }

    static Loader? live { get => World.Current.State<Live>().Value; set => World.Current.State<Live>().Value = value; }

    bool isGameLoaded;
    BuildSettings? buildSettings;

    /// <summary>Gives the loader its authored settings asset (done by the boot scene recipe).</summary>
    public Loader Setup(BuildSettings settings)
    {
        buildSettings = settings;
        return this;
    }

    /// <summary>True once the scene loads have been issued.</summary>
    public bool IsGameLoaded => isGameLoaded;

    protected override void Awake()
    {
        if (Alive(live) && live != this)
        {
            // The boot scene was opened again while the game runs: the first loader has done its work.
            Destroy(this);
            return;
        }
        live = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (live == this) live = null;
    }

    protected override void Start() => LoadGameScene();

    public void LoadGameScene()
    {
        if (isGameLoaded) return;
        isGameLoaded = true;
        AnalyticsManager.Initialize();
        if (buildSettings is null)
            Log.Error("The Loader has no BuildSettings: the target frame rate is left as it is.");
        else
            Application.TargetFrameRate = buildSettings.targetFPS;
        SceneManager.LoadScene(GameplayScene, LoadSceneMode.Single);
        SceneManager.LoadScene(UIScene, LoadSceneMode.Additive);
    }
}
