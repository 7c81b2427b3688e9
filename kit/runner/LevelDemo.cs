using Engine;

namespace Kelvra.Demo;

/// <summary>
/// The template level's progress meter: the runner's progress toward the finish, smoothed, handed
/// to the upper HUD's bar every frame. It is not clamped: it goes below 0 when the runner is
/// farther from the finish than at the start, and falls again once the runner passes it.
/// </summary>
public class LevelDemo : Behaviour
{
    /// <summary>Smoothing rate of the progress, per second.</summary>
    public const float SmoothingRate = 10f;

    static readonly SingleInstance<LevelDemo> instance = new();

    public static LevelDemo? Instance => instance.Current;

    public Transform? arrivalTransform;
    public Transform? playerTransform;

    float startArrivalDistance;
    float progression;

    /// <summary>The smoothed progress handed to the HUD.</summary>
    public float Progression => progression;

    protected override void Awake()
    {
        instance.Claim(this);
        startArrivalDistance = Distance();
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    protected override void Update()
    {
        if (startArrivalDistance <= 0f) return;   // no start distance: progress has no meaning
        var target = 1f - Distance() / startArrivalDistance;
        progression = Mathf.Lerp(progression, target, Time.DeltaTime * SmoothingRate);
        UIManager.Instance?.hudHighScreen?.SetProgression(progression);
    }

    float Distance() => playerTransform is null || arrivalTransform is null ? 0f : Vector3.Distance(playerTransform.Position, arrivalTransform.Position);
}
