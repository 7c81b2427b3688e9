using Engine;
using Kelvra;

/// <summary>
/// Turns what happens in a race into sounds, through the sound manager's table: the player's
/// pops (higher and higher along a streak), the rising notes of the player's captures as they
/// flood, the player's gate reached and opening, rivals knocked out, the player's own trail cut,
/// a rival finishing while the player still races, the win fanfare or the lose sting, and the music (calm on the menus, driving during the race).
/// Lives with the sound manager for the whole run.
/// </summary>
public class RaceSoundCues : Behaviour
{
    public const string PopSound = "Pop", CaptureSound = "Capture", GateReachedSound = "GateReached", GateOpenSound = "GateOpen",
        KnockOutSound = "KnockOut", TrailCutSound = "TrailCut", RivalFinishedSound = "RivalFinished", WinSound = "Win", LoseSound = "Lose",
        RaceMusic = "RaceMusic", MenuMusic = "MenuMusic";

    /// <summary>Seconds after the end of a race before the menu music comes back (the fanfare or sting rings alone).</summary>
    public const float MenuMusicDelay = 2.5f;

    /// <summary>Shortest gap, in seconds, between two notes of a capture's sweep.</summary>
    public const float CaptureNoteGap = 0.04f;

    readonly PitchStreak pops = new() { Window = 0.45f, PlaysPerStep = 2, TopStep = 7 };
    readonly PitchStreak capture = new() { Window = 0.6f, PlaysPerStep = 1 };
    double lastCaptureNote = double.NegativeInfinity;
    double menuMusicAt = -1;
    bool racing;

    protected override void OnEnable()
    {
        GameManager.OnGameStart += GameManager_OnGameStart;
        GameManager.OnGameEnd += GameManager_OnGameEnd;
        GameManager.OnLevelCreated += GameManager_OnLevelCreated;
        BubblesManager.OnBubblePopped += BubblesManager_OnBubblePopped;
        BubblesManager.OnLoopClosed += BubblesManager_OnLoopClosed;
        BubblesManager.OnTrailCut += BubblesManager_OnTrailCut;
        FizzoGate.OnGateUnlocked += FizzoGate_OnGateUnlocked;
        FizzoLevel.OnRacerArrived += FizzoLevel_OnRacerArrived;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= GameManager_OnGameStart;
        GameManager.OnGameEnd -= GameManager_OnGameEnd;
        GameManager.OnLevelCreated -= GameManager_OnLevelCreated;
        BubblesManager.OnBubblePopped -= BubblesManager_OnBubblePopped;
        BubblesManager.OnLoopClosed -= BubblesManager_OnLoopClosed;
        BubblesManager.OnTrailCut -= BubblesManager_OnTrailCut;
        FizzoGate.OnGateUnlocked -= FizzoGate_OnGateUnlocked;
        FizzoLevel.OnRacerArrived -= FizzoLevel_OnRacerArrived;
    }

    protected override void Start()
    {
        if (SoundManager.Music is null) SoundManager.PlayMusic(MenuMusic);
    }

    protected override void Update()
    {
        if (menuMusicAt >= 0 && Now >= menuMusicAt)
        {
            menuMusicAt = -1;
            SoundManager.PlayMusic(MenuMusic);
        }
    }

    static double Now => World.Current.Clock.RealtimeSinceStartup;

    void GameManager_OnLevelCreated()
    {
        // A new level waits on the start screen.
        if (menuMusicAt < 0) SoundManager.PlayMusic(MenuMusic);
    }

    void GameManager_OnGameStart()
    {
        menuMusicAt = -1;
        racing = true;
        pops.Reset();
        SoundManager.PlayMusic(RaceMusic);
    }

    void GameManager_OnGameEnd(bool success)
    {
        racing = false;
        SoundManager.StopMusic();
        SoundManager.PlaySoundEffect(success ? WinSound : LoseSound);
        menuMusicAt = Now + MenuMusicDelay;
    }

    void BubblesManager_OnBubblePopped(Bubble bubble, FizzoCharacter popper, bool byFill)
    {
        if (popper is not FizzoPlayer) return;
        var now = Now;
        if (!byFill)
        {
            SoundManager.PlaySoundEffect(PopSound, pops.Next(now));
            return;
        }
        // The flood rings a note at most every few frames, each a step higher: a sweep that lasts as long as the flood.
        if (now - lastCaptureNote < CaptureNoteGap) return;
        lastCaptureNote = now;
        SoundManager.PlaySoundEffect(CaptureSound, capture.Next(now));
    }

    void BubblesManager_OnLoopClosed(FizzoCharacter racer)
    {
        if (racer is FizzoPlayer) capture.Reset();
    }

    /// <summary>Pitch of a knock-out between two rivals: deeper than the one you deal, so you tell yours apart.</summary>
    public const float RivalKnockOutPitch = 0.8f;

    static void BubblesManager_OnTrailCut(FizzoCharacter victim, FizzoCharacter cutter)
    {
        if (victim is FizzoPlayer) SoundManager.PlaySoundEffect(TrailCutSound);
        else SoundManager.PlaySoundEffect(KnockOutSound, cutter is FizzoPlayer ? 1f : RivalKnockOutPitch);
    }

    void FizzoLevel_OnRacerArrived(FizzoCharacter racer, int place)
    {
        if (racing && racer is not FizzoPlayer) SoundManager.PlaySoundEffect(RivalFinishedSound);
    }

    static void FizzoGate_OnGateUnlocked(FizzoGate gate)
    {
        if (gate.character is not FizzoPlayer) return;
        SoundManager.PlaySoundEffect(GateReachedSound);
        SoundManager.PlaySoundEffect(GateOpenSound);
    }
}

/// <summary>
/// The pitch of a streak of sounds: each play that follows the one before within
/// <see cref="Window"/> seconds climbs the streak, every <see cref="PlaysPerStep"/> plays one
/// note up a major pentatonic scale, up to <see cref="TopStep"/>; a pause starts again from the bottom.
/// </summary>
public sealed class PitchStreak
{
    /// <summary>The scale, in semitones above the first note.</summary>
    public static readonly int[] Steps = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24];

    double last = double.NegativeInfinity;

    /// <summary>Seconds within which a play continues the streak.</summary>
    public float Window { get; init; } = 0.5f;

    /// <summary>Plays on each note of the scale before the next one up.</summary>
    public int PlaysPerStep { get; init; } = 1;

    /// <summary>Highest note of <see cref="Steps"/> the streak climbs to, by index; it stays there.</summary>
    public int TopStep { get; init; } = 10;

    /// <summary>Plays in the current streak, the current one included.</summary>
    public int Count { get; private set; }

    /// <summary>Counts a play at <paramref name="now"/> seconds and gives its pitch factor (1 at the bottom of the scale, 4 two octaves up).</summary>
    public float Next(double now)
    {
        Count = now - last <= Window ? Count + 1 : 1;
        last = now;
        var step = Math.Min((Count - 1) / Math.Max(1, PlaysPerStep), Math.Clamp(TopStep, 0, Steps.Length - 1));
        return MathF.Pow(2f, Steps[step] / 12f);
    }

    /// <summary>The next play starts a new streak.</summary>
    public void Reset()
    {
        Count = 0;
        last = double.NegativeInfinity;
    }
}
