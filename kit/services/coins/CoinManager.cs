using System.Collections;
using Engine;

namespace Kelvra;

/// <summary>
/// The kit's 3D coins: throws a burst of physical coins out of its node and, when asked, credits
/// them all to the saved balance at once and flies each to the top-right corner of the screen,
/// where the coin HUD counts it. Coins left after a lost level are removed at the reset.
/// </summary>
public class CoinManager : Behaviour
{
    /// <summary>Where the coins fly: viewport (0.95, 0.95), one unit in front of the camera.</summary>
    public static readonly Vector3 CornerViewportPoint = new(0.95f, 0.95f, 1f);

    public const float MinFlightSeconds = 0.75f;
    public const float MaxFlightSeconds = 1.25f;

    static readonly WaitForSeconds collectWait = new(MaxFlightSeconds);

    sealed class Statics
    {
        public CoinManager? Instance;
        public List<Coin> Coins = [];
        public float Total;
    }

    static Statics S => World.Current.State<Statics>();

    public static CoinManager? Instance { get => World.HasCurrent ? S.Instance : null; protected set => S.Instance = value; }

    public static List<Coin> listCoins { get => S.Coins; protected set => S.Coins = value; }

    /// <summary>The count shown on the coin HUD while collected coins arrive.</summary>
    public static float totalCoinsNumber { get => S.Total; set => S.Total = value; }

    protected Template? prefabCoin;

    /// <summary>Authoring: the coin template; it carries a <see cref="Coin"/>, a rigid body and a collider.</summary>
    public Template? PrefabCoin { get => prefabCoin; set => prefabCoin = value; }

    protected override void Awake()
    {
        Instance = this;
        listCoins = [];
    }

    // The manager lives in a scene that stays loaded; should it go anyway, its handler goes too.
    protected override void OnEnable() => GameManager.OnGameReset += GameManager_OnGameReset;

    protected override void OnDisable() => GameManager.OnGameReset -= GameManager_OnGameReset;

    /// <summary>Throws <paramref name="coinsNumber"/> new coins out of this node (none for 0).</summary>
    public void CreateNewCoins(uint coinsNumber)
    {
        if (prefabCoin is null)
        {
            if (coinsNumber > 0) Log.Error($"{Name}: no coin template; no coin is thrown.");
            return;
        }
        for (uint i = 0; i < coinsNumber; i++)
        {
            var go = Instantiate(prefabCoin, Transform);
            var coin = go.GetComponent<Coin>();
            if (coin is null)
            {
                Log.Error($"Coin template '{prefabCoin.Name}' carries no Coin component; it is removed.");
                DestroyImmediate(go);
                return;
            }
            listCoins.Add(coin);
            var x = GameRandom.Range(-1f, 1f);
            var z = GameRandom.Range(-1f, 1f);
            var y = GameRandom.Range(5f, 8f);
            coin.AddForce(new Vector3(x, y, z));
        }
    }

    /// <summary>
    /// A routine, run by the caller on one of its components: credits every thrown coin to the
    /// balance at once (with an unforced save), then flies them to the top-right corner.
    /// With no coins it ends at once and saves nothing.
    /// </summary>
    public IEnumerator Collect3DCoins()
    {
        if (listCoins.Count == 0) yield break;
        var camera = CameraManager.CurrentCamera;
        var target = camera is not null ? camera.ViewportToWorldPoint(CornerViewportPoint) : Transform.Position;
        if (camera is null) Log.Warning("No camera to fly the coins to; they fly to the coin burst's own node.");
        var progression = SaveManager.saveContainer.progression;
        totalCoinsNumber = progression.coins;
        progression.AddCoins(listCoins.Count);
        SaveManager.Save(false);
        for (var i = listCoins.Count - 1; i >= 0; i--)
        {
            var coin = listCoins[i];
            listCoins.RemoveAt(i);
            if (Alive(coin)) coin.LerpToAndDestroy(target, GameRandom.Range(MinFlightSeconds, MaxFlightSeconds));
        }
        yield return collectWait;
    }

    /// <summary>After a lost level every coin still on the ground is removed; after a won level nothing happens.</summary>
    public void GameManager_OnGameReset(bool success)
    {
        if (success) return;
        for (var i = listCoins.Count - 1; i >= 0; i--)
        {
            var coin = listCoins[i];
            listCoins.RemoveAt(i);
            if (Alive(coin)) Destroy(coin.GameObject);
        }
    }

    /// <summary>Writes the count into the coin HUD's total, when a coin HUD is there.</summary>
    internal static void ShowTotal(float total)
    {
        var label = UIManager.Instance?.hudLowScreen?.totalCoinsText;
        if (label is not null && Alive(label)) label.Text = ((long)total).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
