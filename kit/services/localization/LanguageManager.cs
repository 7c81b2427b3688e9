using Engine;

namespace Kelvra;

/// <summary>
/// Serves the player-facing texts by number from the localization table, parsed once when the
/// manager is created. The language in use is the table's first language column. The newest
/// manager is <see cref="Instance"/>; it is kept across scene loads.
/// </summary>
public class LanguageManager : Behaviour
{
    /// <summary>One language column of the table.</summary>
    public class LanguageSupported
    {
        public SystemLanguage language;
        public List<string> texts = [];
    }

    static readonly SingleInstance<LanguageManager> instance = new();

    public static LanguageManager? Instance => instance.Current;

    /// <summary>The table's text (authored: the content folder's localization table).</summary>
    public string localizationText = "";

    public readonly char rowSeparator = LocalizationTable.RowSeparator;
    public readonly char columnSeparator = LocalizationTable.ColumnSeparator;

    /// <summary>Index in <see cref="languagesSupported"/> of the language in use; always 0.</summary>
    public int languageID;

    public List<LanguageSupported> languagesSupported = [];

    readonly HashSet<int> reportedMissing = [];

    protected override void Awake()
    {
        instance.Claim(this);
        // The table's text is read once per process; the lists are this manager's own.
        var table = LocalizationTable.Reading.Of(localizationText ?? "");
        languagesSupported = table.NewLanguages();
        foreach (var problem in LocalizationTable.Problems(languagesSupported, LocalizationTable.FileName))
            Log.Error(problem);
        foreach (var fault in table.Faults)
            Log.Warning(fault);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    /// <summary>Text number <paramref name="_id"/> of the language in use ("" with an error logged once when there is none).</summary>
    public static string GetText(int _id)
    {
        var manager = Instance;
        if (manager is null || !Alive(manager))
        {
            Log.Error($"No LanguageManager: text {_id} cannot be looked up.");
            return "";
        }
        return manager.Text(_id);
    }

    string Text(int id)
    {
        if (languageID >= 0 && languageID < languagesSupported.Count)
        {
            var texts = languagesSupported[languageID].texts;
            if (id >= 0 && id < texts.Count) return texts[id];
        }
        if (reportedMissing.Add(id)) Log.Error($"The localization table has no text number {id}.");
        return "";
    }
}
