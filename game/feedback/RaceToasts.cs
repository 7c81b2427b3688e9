using Engine;
using Kelvra;

/// <summary>
/// The race's announcements: when the player's trail is cut, a red flash over the screen and a
/// "Trail cut!" toast; when a rival is knocked out, "Knocked out!" over it while it is stunned;
/// when a rival finishes while the player still races, a banner in its colour ("Blue finished
/// 1st!"). Texts come from the localization table and are built only when something happens.
/// </summary>
public sealed class RaceToasts : Behaviour
{
    public const float FlashSeconds = 0.45f, FlashAlpha = 0.42f;
    public const float ToastSeconds = 1.6f, BannerSeconds = 3f;
    const int KnockedOutLabels = 4;

    /// <summary>The announcements of a duel's second player's view (its trail, its camera) instead of the player's.</summary>
    public bool secondPlayer;

    public Canvas? canvas;
    public UIImage? flash;
    public UIText? toast;
    public UIImage? banner;
    public UIText? bannerText;
    public readonly List<UIText> knockedOut = [];

    readonly List<RectTransform> knockedOutRects = [];
    readonly FizzoCharacter?[] stunned = new FizzoCharacter?[KnockedOutLabels];
    readonly double[] stunnedAt = new double[KnockedOutLabels];
    double flashUntil = double.NegativeInfinity, toastUntil = double.NegativeInfinity, bannerUntil = double.NegativeInfinity;
    string? knockedOutText;
    Action<FizzoCharacter, FizzoCharacter>? onCut;
    Action<FizzoCharacter, int>? onFinished;
    Action? onLevel;
    Action<bool>? onEnd;

    /// <summary>The last rival finish announced, as shown ("Blue finished 1st!"), or null.</summary>
    public string? LastBanner { get; private set; }

    /// <summary>True while the "Trail cut!" toast is up.</summary>
    public bool TrailCutShowing => toast is not null && toast.GameObject.ActiveSelf;

    /// <summary>
    /// What is wrong with the announcements now, or null: "Trail cut!" or a finish banner up past
    /// its time, "Knocked out!" over a racer that is up again.
    /// </summary>
    public string? Fault()
    {
        var now = Time.GameTime;
        if (toast is not null && toast.GameObject.ActiveSelf && now > toastUntil + 1e-6) return $"\"{toast.Text}\" is still up {now - toastUntil:0.00} s after its time";
        if (banner is not null && banner.GameObject.ActiveSelf && now > bannerUntil + 1e-6) return $"the banner \"{bannerText?.Text}\" is still up {now - bannerUntil:0.00} s after its time";
        for (var i = 0; i < knockedOut.Count; i++)
            if (knockedOut[i].GameObject.ActiveSelf && (i >= stunned.Length || stunned[i] is null || now - stunnedAt[i] > FizzoCharacter.KnockOutSeconds + 0.1))
                return $"\"{knockedOut[i].Text}\" is still up {now - stunnedAt[i]:0.00} s after its racer was knocked out";
        return null;
    }

    /// <summary>True while any announcement is up (the flash, the toast, the banner or a "Knocked out!").</summary>
    public bool AnyShowing
    {
        get
        {
            if ((flash?.GameObject.ActiveSelf ?? false) || (toast?.GameObject.ActiveSelf ?? false) || (banner?.GameObject.ActiveSelf ?? false)) return true;
            foreach (var k in knockedOut) if (k.GameObject.ActiveSelf) return true;
            return false;
        }
    }

    protected override void Awake()
    {
        foreach (var k in knockedOut) knockedOutRects.Add(k.GetComponent<RectTransform>()!);
    }

    protected override void Start() => HideAll();

    protected override void OnEnable()
    {
        BubblesManager.OnTrailCut += onCut ??= TrailCut;
        FizzoLevel.OnRacerArrived += onFinished ??= RacerFinished;
        GameManager.OnLevelCreated += onLevel ??= LevelCreated;
        GameManager.OnGameEnd += onEnd ??= GameEnded;
    }

    protected override void OnDisable()
    {
        BubblesManager.OnTrailCut -= onCut;
        FizzoLevel.OnRacerArrived -= onFinished;
        GameManager.OnLevelCreated -= onLevel;
        GameManager.OnGameEnd -= onEnd;
    }

    // What the racers still do after the end (rivals run on to the finish) is not announced over the
    // end screen: nothing shows until the next level is made.
    bool ended;

    void GameEnded(bool success)
    {
        HideAll();
        ended = true;
    }

    void LevelCreated()
    {
        HideAll();
        ended = false;
    }

    /// <summary>The person this view shows.</summary>
    FizzoPlayer? Viewer => secondPlayer ? FizzoSecondPlayer.Instance : FizzoPlayer.Instance;

    void HideAll()
    {
        LastBanner = null;
        flashUntil = toastUntil = bannerUntil = double.NegativeInfinity;
        flash?.GameObject.SetActive(false);
        toast?.GameObject.SetActive(false);
        banner?.GameObject.SetActive(false);
        for (var i = 0; i < stunned.Length; i++) stunned[i] = null;
        foreach (var k in knockedOut) k.GameObject.SetActive(false);
    }

    void TrailCut(FizzoCharacter victim, FizzoCharacter cutter)
    {
        if (ended) return;
        var now = Time.GameTime;
        if (victim is FizzoPlayer)
        {
            // In a duel each view flashes for its own player's trail only.
            if (victim != Viewer) return;
            flashUntil = now + FlashSeconds;
            toastUntil = now + ToastSeconds;
            if (toast is not null)
            {
                toast.Text = RaceTexts.Text(RaceTexts.TrailCutText);
                toast.GameObject.SetActive(true);
            }
            flash?.GameObject.SetActive(true);
            return;
        }
        // A rival: "Knocked out!" rides over it while it is stunned (not over one already through the finish).
        if (StunnedLook.Finished(victim)) return;
        var slot = -1;
        for (var i = 0; i < stunned.Length; i++)
            if (ReferenceEquals(stunned[i], victim) || (slot < 0 && stunned[i] is null)) slot = i;
        if (slot < 0 || slot >= knockedOut.Count) return;
        stunned[slot] = victim;
        stunnedAt[slot] = now;
        knockedOut[slot].Text = knockedOutText ??= RaceTexts.Text(RaceTexts.KnockedOutText);
        knockedOut[slot].Color = victim.BubbleColor;
    }

    void RacerFinished(FizzoCharacter racer, int place)
    {
        if (ended || racer is FizzoPlayer || FizzoLevel.Instance is not { } level) return;
        // Only while the player is still racing: once it has arrived the end screen tells the rest.
        if (Viewer is { } player && level.characterRanks.Contains(player)) return;
        LastBanner = RaceTexts.RivalFinished(racer, place);
        bannerUntil = Time.GameTime + BannerSeconds;
        if (bannerText is not null) bannerText.Text = LastBanner;
        if (banner is not null)
        {
            banner.Color = racer.BubbleColor;
            banner.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        var now = Time.GameTime;
        if (flash is not null && flash.GameObject.ActiveSelf)
        {
            var left = (float)((flashUntil - now) / FlashSeconds);
            if (left <= 0f) flash.GameObject.SetActive(false);
            else flash.Color = flash.Color.WithAlpha(FlashAlpha * left * left);
        }
        if (toast is not null && toast.GameObject.ActiveSelf)
        {
            var age = ToastSeconds - (float)(toastUntil - now);
            if (age >= ToastSeconds) toast.GameObject.SetActive(false);
            else
            {
                var s = age < 0.15f ? 0.6f + 0.4f * age / 0.15f + 0.15f * MathF.Sin(age / 0.15f * MathF.PI) : 1f;
                toast.Transform.LocalScale = new Vector3(s, s, 1f);
                toast.Color = toast.Color.WithAlpha(age > ToastSeconds - 0.3f ? (ToastSeconds - age) / 0.3f : 1f);
            }
        }
        if (banner is not null && banner.GameObject.ActiveSelf && now >= bannerUntil) banner.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var camera = RaceView.ViewCamera(secondPlayer);
        for (var i = 0; i < stunned.Length && i < knockedOut.Count; i++)
        {
            var racer = stunned[i];
            var label = knockedOut[i];
            if (racer is null) continue;
            if (!Alive(racer) || !racer.IsDefeated || camera is null || canvas is null)
            {
                // The stun is over once the racer is no longer defeated (the first frame after the cut it already is).
                if (racer is null || !Alive(racer) || !racer.IsDefeated) { stunned[i] = null; label.GameObject.SetActive(false); }
                continue;
            }
            var visible = RaceView.ToCanvas(camera, canvas, racer.Transform.Position + new Vector3(0f, 3.2f, 0f), out var pos);
            label.GameObject.SetActive(visible);
            // Held below the top HUD, as the gate counts are, and inside the picture's sides.
            var half = MathF.Min(canvas.Size.X * 0.5f, label.Text.Length * label.FontSize * OverlaySpacing.CharAdvance * 0.5f + label.OutlineWidth);
            if (visible) knockedOutRects[i].AnchoredPosition = new Vector2(Math.Clamp(pos.X, half, canvas.Size.X - half), MathF.Min(pos.Y, canvas.Size.Y - GateCounters.TopReserve));
        }
    }
}
