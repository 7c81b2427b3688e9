/// <summary>Limits every level must respect.</summary>
public static class GameLimits
{
    /// <summary>Gate rows exist for 0 to 4 computer racers.</summary>
    public const int MaxOpponents = 4;
}
