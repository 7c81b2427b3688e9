namespace Engine;

/// <summary>Progression statuses of the analytics service; the kit's own statuses use the same numbers.</summary>
public enum AnalyticsProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>The analytics service of the platform: progression and design events.</summary>
public interface IAnalytics
{
    /// <summary>Starts the service; called once by the boot before the gameplay scene loads.</summary>
    void Initialize();

    /// <summary>A progression event with one progression name and, when given, an integer score.</summary>
    void ProgressionEvent(AnalyticsProgressionStatus status, string progression, int? score);

    /// <summary>A design event named <paramref name="eventName"/>.</summary>
    void DesignEvent(string eventName);
}

/// <summary>One analytics event as a service received it.</summary>
public readonly record struct AnalyticsEvent(string Kind, AnalyticsProgressionStatus Status, string Name, int? Score)
{
    public const string ProgressionKind = "progression";
    public const string DesignKind = "design";
}
