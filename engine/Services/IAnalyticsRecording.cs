/*
 * Keeps analytics calls in memory by turning each progression or design event into one
 * AnalyticsEvent on a shared list, while initializations are only counted.
 */
namespace Engine;

/// <summary>Remembers every analytics event it received, in order; used by tests.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public int Initializations { get; private set; }

    public List<AnalyticsEvent> Events { get; } = [];

    public void Initialize() => Initializations++;

    public void ProgressionEvent(AnalyticsProgressionStatus status, string progression, int? score)
        => Events.Add(new AnalyticsEvent(AnalyticsEvent.ProgressionKind, status, progression, score));

    /// <summary>
    /// Design events carry no status or score, so these are stored as Undefined and null.
    /// </summary>
    public void DesignEvent(string eventName)
        => Events.Add(new AnalyticsEvent(AnalyticsEvent.DesignKind, AnalyticsProgressionStatus.Undefined, eventName, null));
}
