using System.Collections;
using System.Globalization;
using Engine;

namespace Kelvra;

/// <summary>
/// The lower HUD: the total coin counter and the coin burst of the end-of-level reward, a pool
/// of coin images made once that pop up around a point and fly one after another to the counter.
/// </summary>
public class ScreenHUDLow : ScreenUI
{
    /// <summary>One pooled coin image and the values drawn for its current burst.</summary>
    public class CurrentCoin
    {
        public RectTransform CoinRect = null!;
        public Vector3 StartPosition;
        public float MoveDuration;
        public float DisplayDuration;
    }

    public UIText? totalCoinsText;

    public RectTransform? parentCoinAnimation;
    public Template? piecePrefab;
    public RectTransform? endPositionCoins;
    public AnimationCurve animCurveDisplay = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve animCurveMove = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    internal List<CurrentCoin> liCurrentCoin = [];
    internal int coinQuantity = 30;
    internal float minMoveDurationSpeed = 0.3f;
    internal float maxMoveDurationSpeed = 1.0f;
    internal float minDisplaySpeed = 0.1f;
    internal float maxDisplaySpeed = 0.5f;

    readonly WaitForSeconds betweenCoins = new(0.01f);

    /// <summary>Pitch added by each coin of a burst reaching the counter.</summary>
    const float CoinPitchStep = 0.03f;

    int coinsArrived;

    /// <summary>The coin images, made at the first frame.</summary>
    public IReadOnlyList<CurrentCoin> Coins => liCurrentCoin;

    protected override void Start()
    {
        InstantiateCoin();
        if (totalCoinsText is not null)
            totalCoinsText.Text = (SaveManager.saveContainer?.progression.coins ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void InstantiateCoin()
    {
        liCurrentCoin = [];
        if (piecePrefab is null || parentCoinAnimation is null) return;
        for (var i = 0; i < coinQuantity; i++)
        {
            var copy = Instantiate(piecePrefab, parentCoinAnimation.Transform);
            copy.SetActive(false);
            var rect = copy.GetComponent<RectTransform>() ?? copy.AddComponent<RectTransform>();
            liCurrentCoin.Add(new CurrentCoin { CoinRect = rect });
        }
    }

    /// <summary>Scatters and pops every coin, then starts their flights one by one; ends when the last flight has started.</summary>
    public IEnumerator CoinMoveAnimation()
    {
        coinsArrived = 0;
        for (var i = 0; i < liCurrentCoin.Count; i++)
        {
            var coin = liCurrentCoin[i];
            coin.CoinRect.AnchoredPosition = new Vector2(GameRandom.Range(-500, 500), GameRandom.Range(-500, 500));
            coin.MoveDuration = GameRandom.Range(minMoveDurationSpeed, maxMoveDurationSpeed);
            coin.DisplayDuration = GameRandom.Range(minDisplaySpeed, maxDisplaySpeed);
            coin.CoinRect.Transform.LocalScale = Vector3.Zero;
            var p = coin.CoinRect.Position;
            coin.StartPosition = new Vector3(p.X, p.Y, 0f);
            coin.CoinRect.GameObject.SetActive(true);
        }
        for (var i = 0; i < liCurrentCoin.Count; i++)
        {
            StartRoutine(AppearCoinCoroutine(liCurrentCoin[i]));
            yield return betweenCoins;
        }
        for (var i = 0; i < liCurrentCoin.Count; i++)
        {
            StartRoutine(MoveCoinCoroutine(liCurrentCoin[i]));
            yield return betweenCoins;
        }
    }

    public IEnumerator AppearCoinCoroutine(CurrentCoin coin)
    {
        var clock = World.Current.Clock;
        var t0 = clock.GameTime;
        var t = coin.CoinRect.Transform;
        while (clock.GameTime < t0 + coin.DisplayDuration)
        {
            var s = animCurveDisplay.Evaluate((float)((clock.GameTime - t0) / coin.DisplayDuration));
            t.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
        t.LocalScale = Vector3.One;
    }

    public IEnumerator MoveCoinCoroutine(CurrentCoin coin)
    {
        var clock = World.Current.Clock;
        var t0 = clock.GameTime;
        var t = coin.CoinRect.Transform;
        var start = new Vector2(coin.StartPosition.X, coin.StartPosition.Y);
        while (clock.GameTime < t0 + maxMoveDurationSpeed)
        {
            var x = coin.MoveDuration > 0f ? (float)((clock.GameTime - t0) / coin.MoveDuration) : 1f;
            var k = Mathf.Clamp01(animCurveMove.Evaluate(x));
            var target = endPositionCoins?.Position ?? start;
            coin.CoinRect.Position = start + (target - start) * k;
            var s = 1f - 0.5f * k;
            t.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
        coin.CoinRect.GameObject.SetActive(false);
        // Each coin into the counter rings a little higher than the one before.
        SoundManager.PlaySoundEffect(SoundManager.CoinSoundName, 1f + CoinPitchStep * Math.Min(coinsArrived++, 16));
    }
}
