using Engine;

/// <summary>
/// The end screen of a couch duel: the title names who won (the one of the two placed first),
/// the place line gives both places, and the reward gives way to a note that a duel leaves the
/// level and coins as they are. Outside a duel the end screen is left as it is.
/// </summary>
public sealed class DuelEnd : Behaviour
{
    public UIText? title;
    public UIText? places;

    /// <summary>The collect button's caption: a duel is raced again on the same level.</summary>
    public UIText? button;
    public UIText? note;

    /// <summary>The reward's label and row: put away in a duel, back for a player alone.</summary>
    public GameObject[] reward = [];

    /// <summary>The place line of a player alone (it sets itself when the screen opens): put away in a duel.</summary>
    public GameObject? alonePlace;

    string? shownTitle;

    /// <summary>1 or 2: which of the two won the duel (the better place; a finish beats none), 0 outside a duel.</summary>
    public static int Winner(FizzoLevel level)
    {
        if (FizzoLevel.SecondPlayer is not { } second) return 0;
        int first = level.PlaceOf(FizzoPlayer.Instance), other = level.PlaceOf(second);
        if (first == 0 && other == 0) return 0;
        if (first == 0) return 2;
        if (other == 0) return 1;
        return first < other ? 1 : 2;
    }

    protected override void LateUpdate()
    {
        var duel = FizzoLevel.Instance is { } level && Alive(level) && FizzoLevel.SecondPlayer is not null;
        foreach (var go in reward)
            if (go.ActiveSelf == duel) go.SetActive(!duel);
        if (duel && alonePlace is { ActiveSelf: true }) alonePlace.SetActive(false);
        if (note is not null && note.GameObject.ActiveSelf != duel) note.GameObject.SetActive(duel);
        if (places is not null && places.GameObject.ActiveSelf != duel) places.GameObject.SetActive(duel);
        if (!duel) return;
        var l = FizzoLevel.Instance!;
        var winner = Winner(l);
        var text = winner > 0 ? RaceTexts.DuelWins(winner) : "";
        if (title is not null && title.Text != text) title.Text = text;
        var again = RaceTexts.Text(RaceTexts.DuelAgainText);
        if (button is not null && button.Text != again) button.Text = again;
        if (text == shownTitle) return;
        shownTitle = text;
        if (places is not null)
        {
            places.Text = RaceTexts.DuelPlace(1, l.PlaceOf(FizzoPlayer.Instance)) + "\n" + RaceTexts.DuelPlace(2, l.PlaceOf(FizzoLevel.SecondPlayer));
        }
        if (note is not null) note.Text = RaceTexts.Text(RaceTexts.DuelProgressNoteText);
    }

    protected override void OnDisable() => shownTitle = null;
}
