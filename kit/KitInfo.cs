namespace Kelvra;

/// <summary>Marks the kit assembly.</summary>
public static class KitInfo
{
    public const string Studio = "Kelvra";
}
