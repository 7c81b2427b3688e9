using Engine;
using Kelvra;

/// <summary>The end screen of the "UI" scene: victory and defeat banners, title, reward and the collect button.</summary>
public static partial class UiScene
{
    const int RewardCaptionText = 108;

    static ScreenEnd EndScreen(GameObject root, Handles handles)
    {
        var screen = Screen<ScreenEnd>(root, "EndScreen", UIManager.EndScreenName, out var content);
        var panel = Panel(content, new Vector2(0, 40), new Vector2(860, 1040));

        // A blue banner and three gold stars after a victory, a red banner and grey stars after a defeat.
        screen.victoryPicture = Outcome(panel, "Victory", Blue, Yellow, glow: true);
        screen.defeatPicture = Outcome(panel, "Defeat", Red, Grey.WithAlpha(0.55f), glow: false);
        screen.titleText = Label(panel, "Title", "", 76, Paper, Centre, new Vector2(0, 470), new Vector2(700, 120), outline: 6);

        // Where the player finished, from the race's arrival order.
        var place = Label(panel, "Place", "", 64, Ink, Centre, new Vector2(0, 92), new Vector2(700, 80));
        panel.AddComponent(new EndPlace { label = place });

        var rewardLabel = Localized(panel, "RewardLabel", RewardText, 52, Grey, Centre, new Vector2(0, 20), new Vector2(600, 70));
        var rewardRow = Picture(panel, "RewardBack", "pill", Color.FromBytes(0xF1, 0xF4, 0xFA), Centre, new Vector2(0, -100), new Vector2(420, 140));
        Picture(rewardRow.GameObject, "Coin", "coin", Paper, Centre, new Vector2(-120, 0), new Vector2(120, 120));
        screen.collectedCoinsText = Label(rewardRow.GameObject, "Reward", "0", 96, Ink, Centre, new Vector2(50, 0), new Vector2(240, 120));

        // A duel's end: who won, both places, and no reward.
        var places = Label(panel, "DuelPlaces", "", 60, Ink, Centre, new Vector2(0, 50), new Vector2(760, 170));
        var note = Label(panel, "DuelNote", "", 44, Grey, Centre, new Vector2(0, -120), new Vector2(760, 120));
        places.GameObject.SetActive(false);
        note.GameObject.SetActive(false);
        // Where the reward comes from: every race draws one, whatever its outcome.
        var caption = Localized(panel, "RewardCaption", RewardCaptionText, 34, Grey, Centre, new Vector2(0, -448), new Vector2(780, 50));
        var duelEnd = panel.AddComponent(new DuelEnd { title = screen.titleText, places = places, note = note, reward = [rewardLabel.GameObject, rewardRow.GameObject, caption.GameObject], alonePlace = place.GameObject });

        // This race's time beside the level's best (none in a duel).
        var time = Label(panel, "RaceTime", "", 44, Ink, Centre, new Vector2(0, -207), new Vector2(780, 60));
        panel.AddComponent(new EndRaceTime { label = time });

        var collect = RaisedButton(panel, "CollectButton", Green, Centre, new Vector2(0, -330), new Vector2(560, 170),
            () => UIManager.Instance?.endScreen?.OnClickCollectEndScreen());
        screen.buttonText = Label(collect.GameObject, "ButtonText", "", 70, Paper, Centre, Vector2.Zero, new Vector2(520, 120), outline: 6);
        screen.collectBtn = collect;
        duelEnd.button = screen.buttonText;
        handles.CollectButton = collect;
        screen.bouncyButtons = [collect.Transform];
        return screen;
    }

    /// <summary>
    /// Groups one result's pictures under a single object that the caller can switch. Creation
    /// order is drawing order, so the glow comes before the stars to stay behind them.
    /// </summary>
    static GameObject Outcome(GameObject panel, string name, Color banner, Color stars, bool glow)
    {
        var go = Fill(panel, name);
        Picture(go, "Banner", "round", banner, Centre, new Vector2(0, 470), new Vector2(760, 170));
        if (glow) Picture(go, "Glow", "glow", Yellow.WithAlpha(0.6f), Centre, new Vector2(0, 200), new Vector2(520, 420));
        Picture(go, "StarLeft", "star", stars, Centre, new Vector2(-190, 190), new Vector2(150, 150));
        Picture(go, "StarMiddle", "star", stars, Centre, new Vector2(0, 240), new Vector2(210, 210));
        Picture(go, "StarRight", "star", stars, Centre, new Vector2(190, 190), new Vector2(150, 150));
        return go;
    }
}
