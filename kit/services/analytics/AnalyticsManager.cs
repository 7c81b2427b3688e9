using Engine;

namespace Kelvra.Analytics;

/// <summary>The level progression statuses reported to analytics (same numbers as the service's).</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>
/// The kit's single point of analytics reports. Levels are named "Level" followed by their number
/// and timed with the save record's level duration; nothing is sent past level 30. Events go to
/// the world's <see cref="IAnalytics"/> service; without one they are dropped.
/// </summary>
public static class AnalyticsManager
{
    const int maxLevelsToSendEvents = 30;

    /// <summary>
    /// Starts the world's analytics service (the boot does this once). Without a service the local
    /// file sink of the player's data folder is set up first.
    /// </summary>
    public static void Initialize()
    {
        var services = World.Current.Services;
        if (!services.TryGet<IAnalytics>(out var analytics))
        {
            analytics = new LocalFileAnalytics(Application.PersistentDataPath);
            services.Set(analytics);
        }
        analytics.Initialize();
    }

    /// <summary>Reports the current level's start, completion or failure, with its duration in whole seconds.</summary>
    public static void LevelProgressionEvent(ProgressionStatus _status)
    {
        var p = Progression();
        if (p is null || p.level > maxLevelsToSendEvents) return;
        if (_status == ProgressionStatus.Start) p.levelDuration = 0f;
        Service()?.ProgressionEvent((AnalyticsProgressionStatus)_status, "Level" + p.level.ToString(System.Globalization.CultureInfo.InvariantCulture), WholeSeconds(p.levelDuration));
        if (_status == ProgressionStatus.Complete) p.levelDuration = 0f;
    }

    /// <summary>A progression event named <paramref name="_message"/>, without a score (levels up to 30 only).</summary>
    public static void NewProgressionEvent(ProgressionStatus _status, string _message)
    {
        var p = Progression();
        if (p is null || p.level > maxLevelsToSendEvents) return;
        Service()?.ProgressionEvent((AnalyticsProgressionStatus)_status, _message, null);
    }

    /// <summary>A design event named <paramref name="_message"/> (levels up to 30 only).</summary>
    public static void NewDesignEvent(string _message)
    {
        var p = Progression();
        if (p is null || p.level > maxLevelsToSendEvents) return;
        Service()?.DesignEvent(_message);
    }

    static SaveContainer.Progression? Progression()
    {
        if (SaveManager.HasRecord) return SaveManager.saveContainer.progression;
        Log.Warning("Analytics: no save record yet, the event is not sent.");
        return null;
    }

    static IAnalytics? Service() => World.Current.Services.Get<IAnalytics>();

    /// <summary>The whole seconds of a duration, the fraction dropped (a broken or huge value is clamped).</summary>
    static int WholeSeconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return 0;
        return seconds >= int.MaxValue ? int.MaxValue : (int)seconds;
    }
}
