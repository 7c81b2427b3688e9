using Engine;
using Kelvra;

/// <summary>Opens the level editor beside the game (the desktop starts it as a window of its own).</summary>
public interface ILevelEditorLauncher
{
    /// <summary>Starts the editor on <paramref name="file"/> (a new level when null); false, with a reason, when it cannot.</summary>
    bool Open(string? file, out string? problem);
}

/// <summary>
/// The "Your levels" pop-up of the start screen: the levels the player made in the editor (the
/// level files of the data folder's "levels"), one button each, and the way back to the
/// campaign. Choosing one plays it in place of the campaign until the player goes back; a race on
/// a player's level leaves the campaign's level number as it was.
/// </summary>
public sealed class YourLevelsScreen : ScreenUI
{
    public const string ScreenName = "YourLevelsScreen";

    /// <summary>The pop-up's title; the upper HUD shows it in place of the world while a player's level is played.</summary>
    public const string Title = "Your levels";

    /// <summary>The list's buttons and their captions, filled each time the pop-up opens.</summary>
    public UIButton[] entries = [];
    public UIText[] captions = [];
    /// <summary>Each entry's "Edit": the editor opens on that file.</summary>
    public UIButton[] edits = [];
    public UIText? emptyText;
    public UIButton? campaignButton;
    public UIText? campaignCaption;
    public UIText? messageText;

    readonly List<string> files = [];
    List<LevelSettings.SubLevel>? campaignSimple;
    List<LevelSettings.WorldLevel>? campaignWorlds;
    int campaignLevel;

    /// <summary>The player's level on the course now (null: the campaign).</summary>
    public string? Playing { get; private set; }

    /// <summary>The name of the player's level on the course now (null: the campaign), shown by the upper HUD in place of the level number.</summary>
    public string? PlayingName { get; private set; }

    public static string Folder => PlayerLevels.Folder(Application.PersistentDataPath);

    protected override void OnEnable()
    {
        base.OnEnable();
        GameManager.OnGameEnd += GameManager_OnGameEnd;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameEnd -= GameManager_OnGameEnd;
        base.OnDisable();
    }

    public override void ShowScreen(bool show)
    {
        if (show) Refresh();
        base.ShowScreen(show);
    }

    /// <summary>Reads the folder again: a level saved in the editor a moment ago is in the list.</summary>
    public void Refresh()
    {
        files.Clear();
        files.AddRange(PlayerLevels.List(Folder));
        for (var i = 0; i < entries.Length; i++)
        {
            var shown = i < files.Count;
            entries[i].GameObject.SetActive(shown);
            if (i < edits.Length) edits[i].GameObject.SetActive(shown);
            if (!shown) continue;
            var errors = new List<string>();
            var data = LevelFileReader.ReadFile(files[i], GameLimits.MaxOpponents, errors);
            captions[i].Text = data is null ? $"{Path.GetFileNameWithoutExtension(files[i])} (has errors)" : data.Name;
            entries[i].Interactable = data is not null;
        }
        if (emptyText is not null)
            emptyText.Text = files.Count == 0 ? "No levels yet.\nMake one in the level editor." : files.Count > entries.Length ? $"and {files.Count - entries.Length} more in {Folder}" : "";
        campaignButton?.GameObject.SetActive(Playing is not null);
        if (messageText is not null) messageText.Text = "";
    }

    /// <summary>Plays the level of list entry <paramref name="index"/> in place of the campaign.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= files.Count) return;
        var errors = new List<string>();
        var data = LevelFileReader.ReadFile(files[index], GameLimits.MaxOpponents, errors);
        if (data is null || LevelManager.Instance is not { } manager)
        {
            Say(errors.Count > 0 ? errors[0] : "The level cannot be played now.");
            return;
        }
        var levels = manager.levelSettings;
        if (Playing is null)
        {
            campaignSimple = levels.simpleLevels;
            campaignWorlds = levels.worldLevels;
            campaignLevel = SaveManager.HasRecord ? SaveManager.saveContainer.progression.level : 1;
        }
        var entry = new LevelSettings.SubLevel(LevelTemplates.FromData(data), LevelCatalogue.TypeOf(data.Type), data.Background);
        levels.simpleLevels = [entry];
        levels.worldLevels = [new LevelSettings.WorldLevel([entry])];
        Playing = data.Id;
        PlayingName = string.IsNullOrWhiteSpace(data.Name) ? data.Id : data.Name;
        Log.Info($"Playing your level '{data.Id}' ({files[index]}).");
        UIManager.Instance?.HideScreen(ScreenName);
        manager.CreateCurrentLevel(false);
        RefreshProgression();
    }

    /// <summary>Puts the campaign back on the course, at the level it was at.</summary>
    public void BackToCampaign()
    {
        if (Playing is null || LevelManager.Instance is not { } manager) return;
        manager.levelSettings.simpleLevels = campaignSimple!;
        manager.levelSettings.worldLevels = campaignWorlds!;
        Playing = null;
        PlayingName = null;
        UIManager.Instance?.HideScreen(ScreenName);
        manager.CreateCurrentLevel(false);
        RefreshProgression();
    }

    // The start screen's world steps and pictures follow the catalogue now on the course.
    static void RefreshProgression()
    {
        if (UIManager.Instance is { } ui && Alive(ui)) ui.hudHighScreen?.RefreshStartProgression();
    }

    /// <summary>Opens the level editor beside the game on a new level.</summary>
    public void MakeLevel() => OpenEditor(null);

    /// <summary>Opens the level editor beside the game on list entry <paramref name="index"/> (a file with errors too: the editor says why).</summary>
    public void Edit(int index)
    {
        if (index >= 0 && index < files.Count) OpenEditor(files[index]);
    }

    void OpenEditor(string? file)
    {
        if (!World.Current.Services.TryGet<ILevelEditorLauncher>(out var launcher))
        {
            Say(file is null ? "The level editor opens with: FizzoRace editor" : $"The level editor opens with: FizzoRace editor \"{file}\"");
            return;
        }
        Say(launcher.Open(file, out var problem) ? "The editor opens in a window of its own." : problem ?? "The editor could not be opened.");
    }

    void Say(string text)
    {
        if (messageText is not null) messageText.Text = text;
        Log.Info(text);
    }

    // Runs after the level manager's own handler, which moved the level number on after a win.
    void GameManager_OnGameEnd(bool success)
    {
        if (Playing is null || !SaveManager.HasRecord) return;
        var progression = SaveManager.saveContainer.progression;
        if (progression.level == campaignLevel) return;
        progression.level = campaignLevel;
        SaveManager.Save(true);
    }
}
