using System.Globalization;
using Engine;
using Kelvra;

/// <summary>
/// The race feedback's texts, by number in the localization table: the hints, the toasts and
/// banners, place names (1st, 2nd, ...) and racer names taken from their colour. Built when an
/// event happens, never per frame.
/// </summary>
public static class RaceTexts
{
    public const int LevelText = 10, KnockedOutText = 36;
    public const int FirstPlaceText = 22, FifthPlaceText = 86;
    public const int PopHintText = 81, LoopHintText = 82, CutHintText = 83;
    public const int TrailCutText = 84, RivalFinishedText = 85, YourPlaceText = 87;
    public const int YellowText = 88, BlueText = 89, OrangeText = 90, PinkText = 91, GreenText = 92, RedText = 93, PurpleText = 94, CyanText = 95;

    /// <summary>The text of a hint.</summary>
    public static string Hint(RaceHint hint) => hint switch
    {
        RaceHint.PopBubbles => Text(PopHintText),
        RaceHint.CloseLoop => Text(LoopHintText),
        RaceHint.CutTrail => Text(CutHintText),
        _ => "",
    };

    /// <summary>"1st" .. "5th" for places 1 to 5; the plain number beyond.</summary>
    public static string Place(int place) => place switch
    {
        >= 1 and <= 4 => Text(FirstPlaceText + place - 1),
        5 => Text(FifthPlaceText),
        _ => place.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>"Blue finished 1st!"</summary>
    public static string RivalFinished(FizzoCharacter racer, int place) =>
        Text(RivalFinishedText).Replace("{0}", RacerName(racer.BubbleColor)).Replace("{1}", Place(place));

    /// <summary>"You finished 2nd"</summary>
    public static string YourPlace(int place) => Text(YourPlaceText).Replace("{0}", Place(place));

    /// <summary>"Level 3"</summary>
    public static string Level(int level) => Text(LevelText) + " " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name of the colour nearest to <paramref name="color"/> by hue: what the player calls that racer.</summary>
    public static string RacerName(Color color) => Text(RacerNameText(color));

    /// <summary>The text number of the colour name of <paramref name="color"/>.</summary>
    public static int RacerNameText(Color color)
    {
        var max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        var min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        var chroma = max - min;
        if (chroma < 0.08f) return BlueText;
        float hue;
        if (max == color.R) hue = 60f * (((color.G - color.B) / chroma % 6f + 6f) % 6f);
        else if (max == color.G) hue = 60f * ((color.B - color.R) / chroma + 2f);
        else hue = 60f * ((color.R - color.G) / chroma + 4f);
        // Pale reds read as pink, as do magentas.
        var pale = max > 0f && min / max > 0.45f;
        return hue switch
        {
            < 15f or >= 345f => pale ? PinkText : RedText,
            < 40f => OrangeText,
            < 70f => YellowText,
            < 165f => GreenText,
            < 195f => CyanText,
            < 255f => BlueText,
            < 290f => PurpleText,
            _ => PinkText,
        };
    }

    public const int DuelAgainText = 43, FirstPlayerText = 44, SecondPlayerText = 45, DuelWinsText = 46, DuelEndEarlyText = 47, DuelNoFinishText = 48,
        DuelProgressNoteText = 49, OnePlayerText = 50, TwoPlayersText = 51, DuelPlaceText = 52;

    /// <summary>"Player 1", "Player 2"</summary>
    public static string PlayerName(int player) => Text(player == 2 ? SecondPlayerText : FirstPlayerText);

    /// <summary>"Player 2 wins!"</summary>
    public static string DuelWins(int player) => Text(DuelWinsText).Replace("{0}", PlayerName(player));

    /// <summary>"Player 1 is through! Enter ends the race"</summary>
    public static string DuelEndEarly(int player) => Text(DuelEndEarlyText).Replace("{0}", PlayerName(player));

    /// <summary>"Player 1: 2nd", "Player 2: did not finish"</summary>
    public static string DuelPlace(int player, int place) =>
        Text(DuelPlaceText).Replace("{0}", PlayerName(player)).Replace("{1}", place > 0 ? Place(place) : Text(DuelNoFinishText));

    /// <summary>Text <paramref name="id"/>, or "" when no table is loaded (tests without one).</summary>
    public static string Text(int id) => LanguageManager.Instance is null ? "" : LanguageManager.GetText(id);
}
