using Engine;

/// <summary>Marks the game assembly and says what the program is.</summary>
public static class GameInfo
{
    public const string Name = "Fizzo Race";

    /// <summary>
    /// The window title, the data folder "FizzoRace" and FIZZO_DATA_DIR to point it elsewhere,
    /// FIZZO_CONTENT_DIR to read another content folder, and recordings headed "fizzo-input 1".
    /// </summary>
    public static readonly AppIdentity Identity = new(Name, "FizzoRace", "FIZZO_DATA_DIR", "FIZZO_CONTENT_DIR", "fizzo-input");
}
