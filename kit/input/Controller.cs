using Engine;

namespace Kelvra;

/// <summary>
/// The game's single touch input: one finger at a time becomes a virtual-stick gesture published
/// through four static events, each carrying a normalized screen position (pixels divided by the
/// main camera's pixel size, origin bottom-left). Touches that begin in the banner strip at the
/// bottom of the screen are ignored unless the player owns the no-ads flag. The gesture's start
/// point is dragged along behind the finger once the finger is farther than
/// <see cref="maxDistanceStartToDrag"/> from it. Input is on from game start to game end; a finger
/// already down when input comes on (held through the countdown) starts a gesture at once.
/// </summary>
public class Controller : Behaviour
{
    // The four handler lists of the world running on this thread (a new world starts with none).
    sealed class Events
    {
        public Action<Vector2>? TouchEnter;
        public Action<Vector2>? TouchDrag;
        public Action<Vector2>? TouchRelease;
        public Action<Vector2>? StartPosChanged;
    }

    static Events E => World.Current.State<Events>();

    /// <summary>A new gesture starts; the position is its start point.</summary>
    public static event Action<Vector2>? OnTouchEnter { add => E.TouchEnter += value; remove => E.TouchEnter -= value; }

    /// <summary>The tracked finger moves or rests inside the accepted area; the position is the finger's.</summary>
    public static event Action<Vector2>? OnTouchDrag { add => E.TouchDrag += value; remove => E.TouchDrag -= value; }

    /// <summary>The gesture ends (finger lifted or input reset); the position is the last accepted one.</summary>
    public static event Action<Vector2>? OnTouchRelease { add => E.TouchRelease += value; remove => E.TouchRelease -= value; }

    /// <summary>The start point had to follow the finger this frame (raised before the drag).</summary>
    public static event Action<Vector2>? OnStartPosChanged { add => E.StartPosChanged += value; remove => E.StartPosChanged -= value; }

    /// <summary>Handlers attached to each of the four touch events (a leak check for long runs).</summary>
    public static (int TouchEnter, int TouchDrag, int TouchRelease, int StartPosChanged) SubscriberCounts()
    {
        var e = E;
        return (Count(e.TouchEnter), Count(e.TouchDrag), Count(e.TouchRelease), Count(e.StartPosChanged));
    }

    static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;

    /// <summary>Camera whose pixel size normalizes positions; the main camera (or the screen) when unset.</summary>
    public Camera? mainCamera;

    /// <summary>Radius, in normalized units, beyond which the start point follows the finger.</summary>
    public float maxDistanceStartToDrag;

    /// <summary>Height in pixels of the banner strip at the bottom of the screen.</summary>
    public int bannerHeight = 206;

    /// <summary>
    /// False (the usual controller): the second player's fingers (<see cref="Duel"/>) are passed
    /// over and the gesture goes to the static events. True: only those fingers are taken and the
    /// gesture goes to this controller's own events (<see cref="SecondTouchEnter"/> ...), which the
    /// second player's racer listens to.
    /// </summary>
    public bool secondPlayer;

    /// <summary>The second player's gesture starts (a controller with <see cref="secondPlayer"/> set).</summary>
    public event Action<Vector2>? SecondTouchEnter;

    /// <summary>The second player's finger moves or rests.</summary>
    public event Action<Vector2>? SecondTouchDrag;

    /// <summary>The second player's gesture ends.</summary>
    public event Action<Vector2>? SecondTouchRelease;

    /// <summary>The second player's start point followed its finger.</summary>
    public event Action<Vector2>? SecondStartPosChanged;

    Vector2 startMousePos;
    Vector2 currentMousePos;
    int fingerID = -1;
    Touch touchInput;
    float currentDistanceStartToDrag;
    bool isInputEnabled;
    bool isInputStarted;
    // A finger (or a steering key) already held down when input comes on is taken as a new
    // gesture in the first frame after it: a player who presses during the countdown steers from GO.
    bool adoptHeldTouch;

    public Vector2 StartMousePos => startMousePos;
    public Vector2 CurrentMousePos => currentMousePos;
    public int FingerID => fingerID;
    public float CurrentDistanceStartToDrag => currentDistanceStartToDrag;
    public bool IsInputEnabled => isInputEnabled;
    public bool IsInputStarted => isInputStarted;

    protected override void OnEnable()
    {
        GameManager.OnGameStart += TouchOnStart;
        GameManager.OnGameEnd += GameManager_OnGameEnd;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= TouchOnStart;
        GameManager.OnGameEnd -= GameManager_OnGameEnd;
    }

    /// <summary>Input reset that turns input on (the game starts).</summary>
    public void TouchOnStart() => ResetInput(true);

    /// <summary>Input reset that turns input on or off; for controls wired up by hand.</summary>
    public void ToggleInput(bool state) => ResetInput(state);

    void GameManager_OnGameEnd(bool success) => ResetInput(false);

    void ResetInput(bool enabled)
    {
        fingerID = -1;
        isInputEnabled = enabled;
        adoptHeldTouch = enabled;
        if (isInputStarted) EndGesture();
        // A steering key held meanwhile lifts its finger for a frame and presses again from the
        // stick's centre, so its lean steers at once (a real finger is taken where it rests).
        if (enabled) World.Current.Input.CancelTouches();
    }

    protected override void Update()
    {
        var touches = Input.Touches;
        var adoptHeld = adoptHeldTouch;
        adoptHeldTouch = false;
        if (touches.Count == 0) return;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (Duel.IsSecondPlayerFinger(touch.FingerId) != secondPlayer) continue;
            if (fingerID == -1)
            {
                var held = adoptHeld && (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary);
                if ((touch.Phase != TouchPhase.Began && !held) || !isInputEnabled) continue;
                if (IsOutsideGameZone(touch.Position)) return;
                fingerID = touch.FingerId;
                touchInput = touch;
                StartGesture();
                return;
            }
            if (touch.FingerId != fingerID || !isInputEnabled || !isInputStarted) continue;
            if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                if (IsOutsideGameZone(touch.Position)) return;
                touchInput = touch;
                Drag();
                return;
            }
            if (touch.Phase == TouchPhase.Ended)
            {
                fingerID = -1;
                EndGesture();
                return;
            }
        }
    }

    void StartGesture()
    {
        startMousePos = Normalized(touchInput.Position);
        currentMousePos = startMousePos;
        isInputStarted = true;
        if (secondPlayer) SecondTouchEnter?.Invoke(startMousePos);
        else E.TouchEnter?.Invoke(startMousePos);
    }

    void Drag()
    {
        currentMousePos = Normalized(touchInput.Position);
        currentDistanceStartToDrag = Vector2.Distance(startMousePos, currentMousePos) - maxDistanceStartToDrag;
        if (currentDistanceStartToDrag > 0f)
        {
            var toFinger = currentMousePos - startMousePos;
            var length = toFinger.Length();
            // A negative radius would leave nothing to follow when the finger sits on the start point.
            if (length > 0f) startMousePos += toFinger / length * currentDistanceStartToDrag;
            if (secondPlayer) SecondStartPosChanged?.Invoke(startMousePos);
            else E.StartPosChanged?.Invoke(startMousePos);
        }
        if (secondPlayer) SecondTouchDrag?.Invoke(currentMousePos);
        else E.TouchDrag?.Invoke(currentMousePos);
    }

    void EndGesture()
    {
        currentMousePos = Normalized(touchInput.Position);
        isInputStarted = false;
        if (secondPlayer) SecondTouchRelease?.Invoke(currentMousePos);
        else E.TouchRelease?.Invoke(currentMousePos);
    }

    /// <summary>True when a touch at <paramref name="pixel"/> lies in the banner strip and must be ignored.</summary>
    public bool IsOutsideGameZone(Vector2 pixel)
    {
        if (SaveManager.saveContainer?.noads == true) return false;
        return pixel.Y / Screen.Height < (float)bannerHeight / PixelSize().Y;
    }

    Vector2 Normalized(Vector2 pixel) => pixel / PixelSize();

    Vector2 PixelSize()
    {
        var cam = mainCamera is { IsDestroyed: false } ? mainCamera : Camera.Main;
        return cam is not null
            ? new Vector2(cam.PixelWidth, cam.PixelHeight)
            : new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
    }
}
