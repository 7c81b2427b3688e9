/*
 * Builds the pop-up that lists the player's own levels, and the start-screen button that opens it
 * by name through the UI manager. The builder makes a fixed set of row buttons with blank captions
 * and hands them to the screen object, whose Refresh fills and hides them on each showing. Clicks
 * go back to that object's methods, which hold the list of files.
 */
using Engine;
using Kelvra;

/// <summary>The "Your levels" pop-up of the "UI" scene and its button on the start screen.</summary>
public static partial class UiScene
{
    /// <summary>Entries the pop-up lists at once.</summary>
    public const int YourLevelsShown = 6;

    static YourLevelsScreen YourLevelsScreen(GameObject root, UIManager manager)
    {
        // The global:: prefix is needed because this method has the same name as the screen's
        // class, so the bare name in an expression would mean the method.
        var screen = Screen<YourLevelsScreen>(root, "YourLevelsScreen", global::YourLevelsScreen.ScreenName, out var content);
        var panel = Panel(content, new Vector2(0, 0), new Vector2(880, 1500));
        var banner = Picture(panel, "Banner", "round", Blue, Centre, new Vector2(0, 640), new Vector2(700, 150));
        Label(banner.GameObject, "Title", global::YourLevelsScreen.Title, 70, Paper, Centre, Vector2.Zero, new Vector2(640, 110), outline: 5);

        var entries = new UIButton[YourLevelsShown];
        var captions = new UIText[YourLevelsShown];
        var edits = new UIButton[YourLevelsShown];
        for (var i = 0; i < YourLevelsShown; i++)
        {
            // Each click handler needs its own copy: a for loop has one i, which is 6 by the time
            // a button is clicked, so every row would ask for entry 6.
            var index = i;
            // Rows step down by 140 from 450, so the sixth is at -250; a seventh at -390 would run
            // into the buttons at -450.
            entries[i] = RaisedButton(panel, $"Level{i + 1}", Yellow, Centre, new Vector2(-90, 450 - i * 140), new Vector2(520, 115), () => screen.Choose(index));
            captions[i] = Label(entries[i].GameObject, "Caption", "", 46, Paper, Centre, Vector2.Zero, new Vector2(490, 100), outline: 4);
            edits[i] = RaisedButton(panel, $"Edit{i + 1}", Blue, Centre, new Vector2(265, 450 - i * 140), new Vector2(160, 115), () => screen.Edit(index));
            Label(edits[i].GameObject, "Caption", "Edit", 40, Paper, Centre, Vector2.Zero, new Vector2(150, 100), outline: 4);
        }
        // Refresh uses one index for all three arrays and the file list, so they must keep the
        // same order, with a caption for every entry.
        screen.entries = entries;
        screen.captions = captions;
        screen.edits = edits;
        screen.emptyText = Label(panel, "Empty", "", 44, Grey, Centre, new Vector2(0, 300), new Vector2(760, 160));

        var make = RaisedButton(panel, "MakeLevel", Green, Centre, new Vector2(-180, -450), new Vector2(330, 115), screen.MakeLevel);
        Label(make.GameObject, "Caption", "Make a level", 42, Paper, Centre, Vector2.Zero, new Vector2(310, 100), outline: 4);
        // Kept on the screen because Refresh shows this button only while a player's level is
        // being played.
        screen.campaignButton = RaisedButton(panel, "Campaign", Blue, Centre, new Vector2(180, -450), new Vector2(330, 115), screen.BackToCampaign);
        screen.campaignCaption = Label(screen.campaignButton.GameObject, "Caption", "Campaign", 42, Paper, Centre, Vector2.Zero, new Vector2(310, 100), outline: 4);
        screen.messageText = Label(panel, "Message", "", 34, Grey, Centre, new Vector2(0, -590), new Vector2(800, 110));

        var close = Button(panel, "CloseButton", "circle", Red, TopRight, new Vector2(-20, -20), new Vector2(110, 110),
            () => manager.HideScreen(global::YourLevelsScreen.ScreenName));
        Picture(close.GameObject, "Cross", "cross", Paper, new Vector2(56, 56));
        screen.bouncyButtons = [close.Transform];
        return screen;
    }

    /// <summary>The start screen's way to the player's own levels (at the bottom left, clear of the race's rows).</summary>
    static UIButton YourLevelsButton(GameObject content)
    {
        // The manager is looked up at the click, not at build time; with none, the click does
        // nothing.
        var button = RaisedButton(content, "YourLevelsButton", Paper, BottomLeft, new Vector2(135, 90), new Vector2(230, 100),
            () => UIManager.Instance?.ShowScreen(global::YourLevelsScreen.ScreenName));
        Label(button.GameObject, "Caption", global::YourLevelsScreen.Title, 34, Blue, Centre, Vector2.Zero, new Vector2(200, 90));
        return button;
    }
}
