using System.Globalization;
using Engine;
using Kelvra;

/// <summary>
/// A "+N" over every capture, in the capturing racer's colour: it appears when a loop closes,
/// counts up as the flood takes bubbles, then floats up and fades where the captured bubbles
/// lie. The player's numbers are larger than the rivals'. Labels are made once and reused.
/// Each label is gone within <see cref="Lifetime"/> of its loop closing (a flood still running
/// then floats away with what it has counted), a racer counts in one label at a time, and every
/// label goes when the race ends or a level is made.
/// </summary>
public sealed class CaptureNumbers : Behaviour
{
    public const float FloatSeconds = 1.1f, RiseUnits = 160f;
    public const float PlayerSize = 110f, RivalSize = 72f;
    /// <summary>Longest a label counts a flood before it floats away with what it has.</summary>
    public const float MaxCountSeconds = 4f;
    /// <summary>Longest a label is on screen, from its loop closing to its fade's end.</summary>
    public const float Lifetime = MaxCountSeconds + FloatSeconds;
    const int PoolSize = 10;

    /// <summary>The canvas and the full-canvas layer the labels live in.</summary>
    /// <summary>Placed through a duel's second view's camera instead of the main one.</summary>
    public bool secondPlayer;

    public Canvas? canvas;
    public RectTransform? layer;
    public Color outline = Color.Black;

    readonly CaptureTally tally = new();
    readonly List<Capture> done = [];
    readonly List<Number> numbers = [];
    Action<FizzoCharacter>? onLoop;
    Action<Bubble, FizzoCharacter, bool>? onPopped;
    Action? onLevel;
    Action<bool>? onEnd;

    sealed class Number
    {
        public RectTransform Rect = null!;
        public UIText Text = null!;
        public FizzoCharacter? Racer;
        public Vector3 World;
        public int Shown = -1;
        public bool Counting;
        public double EndAt;
        public double TakenAt;
        public bool Used;
    }

    /// <summary>Number of labels on screen now.</summary>
    public int Showing
    {
        get
        {
            var n = 0;
            foreach (var x in numbers) if (x.Used && x.Shown > 0) n++;
            return n;
        }
    }

    /// <summary>
    /// What is wrong with the labels now, or null: one on screen longer than <see cref="Lifetime"/>,
    /// two counting for one racer, one shown with no count.
    /// </summary>
    public string? Fault()
    {
        var now = Time.GameTime;
        for (var i = 0; i < numbers.Count; i++)
        {
            var n = numbers[i];
            if (!n.Rect.GameObject.ActiveSelf) continue;
            if (!n.Used || n.Shown <= 0) return $"a \"{n.Text.Text}\" label is on screen without a capture";
            if (now - n.TakenAt > Lifetime + 1e-6) return $"\"{n.Text.Text}\" has been on screen for {now - n.TakenAt:0.00} s (at most {Lifetime} s)";
            for (var j = i + 1; j < numbers.Count; j++)
                if (numbers[j].Used && numbers[j].Counting && n.Counting && ReferenceEquals(numbers[j].Racer, n.Racer))
                    return $"two labels count for {n.Racer?.Name}";
        }
        return null;
    }

    protected override void Awake()
    {
        if (layer is null) return;
        for (var i = 0; i < PoolSize; i++)
        {
            var go = layer.GameObject.AddChild("Capture Number");
            var rt = go.AddComponent<RectTransform>().SetAnchor(Vector2.Zero);
            rt.SizeDelta = new Vector2(360, 140);
            var text = go.AddComponent<UIText>();
            text.OutlineWidth = 9f;
            text.OutlineColor = outline;
            go.SetActive(false);
            numbers.Add(new Number { Rect = rt, Text = text });
        }
    }

    protected override void OnEnable()
    {
        BubblesManager.OnLoopClosed += onLoop ??= LoopClosed;
        BubblesManager.OnBubblePopped += onPopped ??= BubblePopped;
        GameManager.OnLevelCreated += onLevel ??= LevelCreated;
        GameManager.OnGameEnd += onEnd ??= GameEnded;
    }

    protected override void OnDisable()
    {
        BubblesManager.OnLoopClosed -= onLoop;
        BubblesManager.OnBubblePopped -= onPopped;
        GameManager.OnLevelCreated -= onLevel;
        GameManager.OnGameEnd -= onEnd;
    }

    // The end screen shows the race's outcome: no number of the race stays over it, nor comes up
    // for a loop a rival closes after the end, until the next level is made.
    bool ended;

    void GameEnded(bool success)
    {
        Clear();
        ended = true;
    }

    void LevelCreated()
    {
        Clear();
        ended = false;
    }

    void Clear()
    {
        tally.Clear();
        done.Clear();
        foreach (var n in numbers) Release(n);
    }

    void LoopClosed(FizzoCharacter racer)
    {
        if (ended) return;
        tally.Begin(racer, Time.GameTime, done);
        Settle();
        // A label still counting for this racer had a loop that took nothing: it goes.
        foreach (var old in numbers)
            if (old.Used && old.Counting && ReferenceEquals(old.Racer, racer)) Release(old);
        var n = Take();
        n.TakenAt = Time.GameTime;
        n.Racer = racer;
        n.World = racer.Transform.Position;   // until the first captured bubble gives the middle
        n.Counting = true;
        n.Shown = -1;
        n.Text.Color = racer.BubbleColor;
        n.Text.FontSize = racer is FizzoPlayer ? PlayerSize : RivalSize;
    }

    void BubblePopped(Bubble bubble, FizzoCharacter racer, bool byFill)
    {
        if (byFill) tally.Add(racer, bubble.Transform.Position, Time.GameTime);
    }

    protected override void Update()
    {
        tally.Flush(Time.GameTime, done);
        Settle();
        var now = Time.GameTime;
        foreach (var n in numbers)
        {
            if (!n.Used) continue;
            if (n.Counting)
            {
                // Its loop took nothing (its tally closed unreported), or its racer is gone.
                if (n.Racer is null || !Alive(n.Racer) || !tally.IsOpen(n.Racer)) { Release(n); continue; }
                SetCount(n, tally.Running(n.Racer));
                if (tally.TryCentre(n.Racer, out var centre)) n.World = centre;
                if (now - n.TakenAt >= MaxCountSeconds) Float(n, n.World);
            }
            else if (now >= n.EndAt) Release(n);
        }
    }

    /// <summary>Finished tallies: their numbers show the final count, then float away.</summary>
    void Settle()
    {
        foreach (var c in done)
        {
            var n = Find(c.Racer);
            if (n is null) continue;
            SetCount(n, c.Count);
            Float(n, c.Centre);
        }
        done.Clear();
    }

    static void Float(Number n, Vector3 at)
    {
        n.Counting = false;
        n.World = at;
        n.EndAt = Math.Min(Time.GameTime + FloatSeconds, n.TakenAt + Lifetime);
    }

    protected override void LateUpdate()
    {
        var camera = RaceView.ViewCamera(secondPlayer);
        if (camera is null || canvas is null) return;
        var now = Time.GameTime;
        foreach (var n in numbers)
        {
            if (!n.Used || n.Shown <= 0)
            {
                if (n.Rect.GameObject.ActiveSelf) n.Rect.GameObject.SetActive(false);
                continue;
            }
            var age = n.Counting ? 0f : 1f - (float)((n.EndAt - now) / FloatSeconds);
            var visible = RaceView.ToCanvas(camera, canvas, n.World, out var pos);
            n.Rect.GameObject.SetActive(visible);
            if (!visible) continue;
            // A capture at the picture's side keeps its whole number inside the picture.
            var pop0 = n.Counting ? 1f : 1f + 0.25f * MathF.Max(0f, 1f - age * 5f);
            var half = (n.Text.Text.Length * n.Text.FontSize * OverlaySpacing.CharAdvance * 0.5f + n.Text.OutlineWidth) * pop0;
            var width = canvas.Size.X;
            pos.X = half * 2f >= width ? width * 0.5f : Math.Clamp(pos.X, half, width - half);
            n.Rect.AnchoredPosition = pos + new Vector2(0f, 40f + RiseUnits * Ease(age));
            var alpha = age < 0.6f ? 1f : 1f - (age - 0.6f) / 0.4f;
            n.Text.Color = n.Text.Color.WithAlpha(Mathf.Clamp01(alpha));
            n.Text.OutlineColor = outline.WithAlpha(Mathf.Clamp01(alpha) * outline.A);
            n.Rect.Transform.LocalScale = new Vector3(pop0, pop0, 1f);
        }
    }

    static float Ease(float t) => 1f - (1f - t) * (1f - t);

    static void SetCount(Number n, int count)
    {
        if (count == n.Shown) return;
        n.Shown = count;
        if (count > 0) n.Text.Text = PlusLabels.Text(count);
    }

    Number Take()
    {
        foreach (var n in numbers) if (!n.Used) { n.Used = true; return n; }
        // All busy: reuse the one closest to its end.
        Number oldest = numbers[0];
        foreach (var n in numbers) if (!n.Counting && n.EndAt < oldest.EndAt) oldest = n;
        oldest.Used = true;
        return oldest;
    }

    Number? Find(FizzoCharacter racer)
    {
        foreach (var n in numbers) if (n.Used && n.Counting && ReferenceEquals(n.Racer, racer)) return n;
        return null;
    }

    static void Release(Number n)
    {
        n.Used = false;
        n.Counting = false;
        n.Racer = null;
        n.Shown = -1;
        n.Rect.GameObject.SetActive(false);
    }
}

/// <summary>"+N" texts, made once per value so that counting up allocates nothing.</summary>
static class PlusLabels
{
    const int Highest = 4096;
    static readonly string?[] Cache = new string?[Highest + 1];

    /// <summary>Makes the texts of 1 to <paramref name="highest"/> now (a level's build), so a race's counting makes none.</summary>
    public static void Prepare(int highest)
    {
        for (var v = 1; v <= Math.Min(highest, Highest); v++) Text(v);
    }

    public static string Text(int value)
    {
        if (value < 0 || value > Highest) return "+" + value.ToString(CultureInfo.InvariantCulture);
        return Cache[value] ??= "+" + value.ToString(CultureInfo.InvariantCulture);
    }
}
