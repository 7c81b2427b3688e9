using System.Xml;
using Engine;

namespace Kelvra;

/// <summary>
/// Owns the live save record for the whole run and writes it to "Save.s" in the player's data
/// folder. Lives in the boot scene and is kept across scene loads. Unforced writes are throttled
/// to one every 10 seconds of real time.
/// </summary>
public class SaveManager : Behaviour
{
    /// <summary>The live record, read and changed in place by every part of the game. Unset before the boot scene runs.</summary>
    // The save session of the world running on this thread: its record, throttle and writer.
    sealed class Session
    {
        public SaveContainer Record = null!;
        public float LastTimeSaved;
        public bool HeldBack;
        public SaveManager? Live;
        public string? WritesBlockedBecause;
    }

    static Session S => World.Current.State<Session>();

    public static SaveContainer saveContainer { get => World.HasCurrent ? S.Record : null!; set => S.Record = value; }

    const string filename = "Save.s";
    static float lastTimeSaved { get => S.LastTimeSaved; set => S.LastTimeSaved = value; }
    const float delayBetweenSaves = 10f;

    // A save the throttle held back: written when the save manager goes (the game closes).
    static bool heldBack { get => S.HeldBack; set => S.HeldBack = value; }

    static SaveManager? live { get => S.Live; set => S.Live = value; }
    static string? writesBlockedBecause { get => S.WritesBlockedBecause; set => S.WritesBlockedBecause = value; }

    /// <summary>True once the boot scene has loaded or created the record.</summary>
    public static bool HasRecord => saveContainer is not null;

    /// <summary>Full path of the save file.</summary>
    public static string SavePath => Path.Combine(Application.PersistentDataPath, filename);

    protected override void Awake()
    {
        if (live is not null && Alive(live) && live != this)
        {
            // The boot scene was opened again: the running record stays, the newcomer goes.
            Destroy(this);
            return;
        }
        live = this;
        DontDestroyOnLoad(GameObject);
        LoadOrCreate();
    }

    protected override void OnDestroy()
    {
        if (live != this) return;
        // Closing the game right after an unforced save (the coins just collected) must not lose it.
        if (heldBack && saveContainer is not null) Save(true);
        live = null;
    }

    /// <summary>True while a save held back by the throttle has not been written yet.</summary>
    public static bool HasHeldBackSave => heldBack;

    protected override void Update()
    {
        var record = saveContainer;
        if (record is not null) record.progression.levelDuration += Time.DeltaTime;
    }

    /// <summary>
    /// Writes the live record. Unless <paramref name="forceSave"/> is set, nothing is written
    /// until more than 10 seconds of real time have passed since the last write. A write that
    /// fails is logged; the record stays in memory and the next save tries again.
    /// </summary>
    public static void Save(bool forceSave)
    {
        var now = Time.RealtimeSinceStartup;
        if (!forceSave && !(now > lastTimeSaved + delayBetweenSaves))
        {
            heldBack = true;
            return;
        }
        var record = saveContainer;
        if (record is null)
        {
            Log.Error("Nothing to save: the save record has not been loaded yet.");
            return;
        }
        string path;
        try
        {
            path = SavePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            heldBack = true;
            Log.Error($"Could not write the save file \"{filename}\": the data folder cannot be used ({e.Message}). The progress stays in memory and the next save tries again.");
            return;
        }
        if (writesBlockedBecause is not null)
        {
            Log.Error($"Not writing '{path}': {writesBlockedBecause}");
            return;
        }
        var previous = lastTimeSaved;
        lastTimeSaved = now;
        try
        {
            record.Save(path);
            heldBack = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            lastTimeSaved = previous;
            heldBack = true;
            Log.Error($"Could not write the save file '{path}': {e.Message} The progress stays in memory and the next save tries again.");
        }
    }

    /// <summary>Replaces the live record with a fresh one; nothing is written until the next save.</summary>
    public static void Clear()
    {
        saveContainer = Fresh();
    }

    static SaveContainer Fresh() => new() { appVersion = Application.Version };

    static void LoadOrCreate()
    {
        var path = SavePath;
        // Temporary save files a killed game left behind.
        Engine.ReplacedFile.RemoveStaleTemporaryFiles(path);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            saveContainer = Fresh();
            return;
        }
        if (Engine.RegularFile.WhyNotRegular(path) is { } why)
        {
            // A pipe, a device or a folder where the save should be: never opened, never replaced.
            writesBlockedBecause = $"'{path}' is not a plain file ({why}), so it is left untouched this run.";
            Log.Error($"The save file '{path}' cannot be used: {why}. The game starts with a fresh record and will not write there this run.");
            saveContainer = Fresh();
            return;
        }
        SaveContainer record;
        var problems = new List<string>();
        try
        {
            record = SaveContainer.Load(path, problems);
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException or IOException or UnauthorizedAccessException)
        {
            KeepAside(path, Innermost(e).Message, move: true);
            saveContainer = Fresh();
            return;
        }
        if (problems.Count > 0)
        {
            foreach (var problem in problems)
                Log.Warning($"The save file '{path}': {problem}; that field starts again from its default, the others are kept.");
            KeepAside(path, string.Join("; ", problems), move: false);
        }
        Sanitize(record, path);
        record.appVersion = Application.Version;
        record.isFirstLaunch = false;
        saveContainer = record;
    }

    /// <summary>Values no part of the game can work with are put back to their defaults.</summary>
    static void Sanitize(SaveContainer record, string path)
    {
        var p = record.progression;
        if (p.level < 1)
        {
            Log.Warning($"The save file '{path}' holds level {p.level}; level 1 is played instead.");
            p.level = 1;
        }
        if (!float.IsFinite(p.levelDuration) || p.levelDuration < 0f)
        {
            Log.Warning($"The save file '{path}' holds a level duration of {p.levelDuration}; it starts again from 0.");
            p.levelDuration = 0f;
        }
    }

    /// <summary>
    /// Keeps a save file that could not be read whole next to it, so that nothing is lost: moved
    /// away when nothing of it could be used, copied when some fields were reset.
    /// </summary>
    static void KeepAside(string path, string reason, bool move)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        try
        {
            if (move)
            {
                File.Move(path, aside);
                Log.Warning($"The save file '{path}' could not be read ({reason}); it was kept as '{aside}' and the game starts with a fresh record.");
            }
            else
            {
                File.Copy(path, aside);
                Log.Warning($"The save file '{path}' as it was is kept as '{aside}'.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writesBlockedBecause = $"the damaged save file there could not be kept aside, so it is left untouched this run.";
            Log.Error($"The save file '{path}' could not be read ({reason}) and could not be kept as '{aside}' ({e.Message}); the game will not overwrite that file this run.");
        }
    }

    static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null) e = e.InnerException;
        return e;
    }

}
