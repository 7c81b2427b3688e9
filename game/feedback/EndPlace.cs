using Engine;

/// <summary>
/// The player's place on the end screen ("You finished 2nd"), read from the race's arrival
/// order when the end screen appears.
/// </summary>
public sealed class EndPlace : Behaviour
{
    public UIText? label;

    /// <summary>The place shown (1 for the first), or 0 when the race left none.</summary>
    public int Place { get; private set; }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        Place = PlayerPlace();
        if (label is null) return;
        label.GameObject.SetActive(Place > 0);
        if (Place > 0) label.Text = RaceTexts.YourPlace(Place);
    }

    /// <summary>The player's place in the current level's arrival order, 0 when it has not arrived.</summary>
    public static int PlayerPlace()
    {
        if (FizzoLevel.Instance is not { } level || FizzoPlayer.Instance is not { } player) return 0;
        return level.characterRanks.IndexOf(player) + 1;
    }
}
