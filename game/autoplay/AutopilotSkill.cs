/// <summary>
/// How well the autopilot plays, from 0 (someone on their first race) to 1 (a strong player):
/// how fast it reacts, how steadily it steers, how often its attention slips, how far it looks
/// for rivals, and how big and well chosen its loops are. Every figure is a straight blend
/// between the two ends.
/// </summary>
public readonly record struct AutopilotSkill
{
    /// <summary>A typical player, the default of <c>--autoplay</c> and <c>simulate</c>.</summary>
    public const float Typical = 0.5f;

    public AutopilotSkill(float value) => Value = Math.Clamp(float.IsFinite(value) ? value : Typical, 0f, 1f);

    public float Value { get; }

    float Blend(float weak, float strong) => weak + (strong - weak) * Value;

    /// <summary>Seconds between seeing where to go and the finger getting there.</summary>
    public float SteeringLag => Blend(0.24f, 0.07f);

    /// <summary>Seconds before it acts on news: its gate opened, a rival's trail is in reach, a rival nears its own trail.</summary>
    public float NoticeDelay => Blend(1.0f, 0.15f);

    /// <summary>Typical wobble of its steering, in degrees.</summary>
    public float SteeringNoiseDegrees => Blend(24f, 3f);

    /// <summary>Moments of inattention (the finger drifts round, whatever happens on the board) per minute.</summary>
    public float LapsesPerMinute => Blend(12f, 0.5f);

    /// <summary>Longest moment of inattention, in seconds.</summary>
    public float LapseSeconds => Blend(1.2f, 0.4f);

    /// <summary>How far (world units) it goes out of its way to cut a rival's open trail.</summary>
    public float CutReach => Blend(1.5f, 5f);

    /// <summary>Chance that it takes a chance to cut a rival's trail once it has seen it.</summary>
    public float CutChance => Blend(0.25f, 0.85f);

    /// <summary>How close (world units) a rival may come to its open trail before it hurries home.</summary>
    public float DangerReach => Blend(0.5f, 3f);

    /// <summary>How far out from its ground a loop goes, in cells.</summary>
    public float LoopDepth => Blend(5f, 7f);

    /// <summary>How wide a loop is, in cells.</summary>
    public float LoopWidth => Blend(6f, 8f);

    /// <summary>Chance that a loop's direction is picked on a whim rather than for the most bubbles.</summary>
    public float WhimChance => Blend(0.6f, 0.05f);
}
