/*
 * Drives the level editor's model without a window and then races what it saved, so that commands,
 * checks, files and the running game are held to the same level. Changes go through
 * LevelEditor.Do, and the tests then read back Level, Json and Problems; saved files go through
 * PlayerLevels and LevelFileReader into a HeadlessGame. Game state is reached through shared
 * instances such as BubblesManager.Instance, which can only be read once a booted game has built
 * its course. Tests that touch the disk work in a folder of their own under the temp path and
 * delete it in a finally block. The game is declared inside the try, so it is disposed before that
 * folder goes.
 */
using Engine;

namespace Game.Tests;

/// <summary>The level editor's model: a level made through its own commands, its history, its checks and its files.</summary>
public class LevelEditorTests
{
    /// <summary>
    /// Gives a path only and creates nothing: a caller either lets Save make the folder or makes it
    /// before writing. The new Guid keeps runs at the same time, and leftovers of earlier ones,
    /// apart.
    /// </summary>
    static string Scratch() => Path.Combine(Path.GetTempPath(), "fizzo-editor-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Follows one level all the way: commands, a reported fault, its repair, the saved file, the
    /// file read back, and a race on it.
    /// </summary>
    [Fact]
    public void A_two_board_chain_made_with_the_commands_has_its_fault_reported_fixed_saved_and_raced_to_the_end()
    {
        var dir = Scratch();
        try
        {
            var editor = new LevelEditor();
            editor.Do(new SetName("Two Ponds"));
            editor.Do(new AddBoard(Rows: 12));
            Assert.Equal(2, editor.Level.Boards.Count);
            // The second board follows the first as the shipped chains do: 16 / 2 + 1 + 7 + 12 / 2.
            Assert.Equal(new Vector2(0, 22), editor.Level.Boards[1].Offset);

            // Shrinking the new board below its need is a fault the checks point at.
            var second = editor.Level.Boards[1];
            // Do accepts a board that breaks the rules; the fault appears only in Problems.
            // Assert.Single also fails if the small board raises a second problem.
            editor.Do(new SetBoard(1, second with { Columns = 4, Rows = 4 }));
            var problem = Assert.Single(editor.Problems);
            Assert.Equal((ProblemPlace.Board, 1), (problem.Place, problem.Index));
            Assert.Contains("bubblesNeed", problem.Message);
            // Rows goes back to 12, the size the second board's offset of 22 was worked out for,
            // so the chain fits again without being laid out anew.
            editor.Do(new SetBoard(1, editor.Level.Boards[1] with { Columns = 14, Rows = 12, BubblesNeed = 20 }));
            Assert.Empty(editor.Problems);

            var path = editor.Save(PlayerLevels.Folder(dir));
            // The file name comes from the level's name, "Two Ponds" giving "two-ponds", and Save
            // returns the full path that the game is later started with.
            Assert.Equal(Path.Combine(PlayerLevels.Folder(dir), "two-ponds.json"), path);
            Assert.False(editor.Unsaved);
            var errors = new List<string>();
            // The reader returns null for a level it refuses and puts the reasons in errors, which
            // become the failure text.
            var saved = LevelFileReader.ReadFile(path, GameLimits.MaxOpponents, errors);
            Assert.True(saved is not null, string.Join("\n", errors));
            // The id is set to the editor's before comparing, so only the rest of the content can
            // make the two texts differ.
            Assert.Equal(editor.Json, LevelJson.Write(saved! with { Id = editor.Id }));

            using var game = new HeadlessGame(new GameOptions { Autoplay = true, AutoplaySkill = 1f, LevelFile = path }, seed: 2, Path.Combine(dir, "data"));
            game.Boot();
            Assert.True(game.RunRace(SimulateCommand.RaceTimeout, out _), "the saved level's race did not end");
            // Both boards of the file must have reached the running course, not just the first.
            Assert.Equal(2, BubblesManager.Instance!.bubbleBoards.Length);
        }
        finally
        {
            // A failure before Save leaves no folder behind; deleting without this check would
            // then throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Keeps the level's text before the first command and after each one, then walks that list
    /// back with Undo and forward with Redo. With 14 commands there are 15 texts.
    /// </summary>
    [Fact]
    public void Undo_and_redo_give_back_every_step_byte_for_byte()
    {
        var editor = new LevelEditor();
        var steps = new List<string> { editor.Json };
        // The whole array is built before the first command runs, so editor.Level.Racers[0] is the
        // racer of the fresh level. The order matters for the indices: board 2 exists only after
        // AddBoard and CopyBoard have each added one to the single starting board.
        EditCommand[] commands =
        [
            new AddBoard(), new CopyBoard(0), new SetType(LevelKind.Boss), new SetBackground(RacerPalette.Backgrounds[3]),
            new SetLoopDistance(3), new SetFillMode(false), new AddRacer(RacerKind.Computer), new MoveBoardInChain(2, -2),
            new SetRacer(0, editor.Level.Racers[0] with { Heading = 45, MaxSpeed = 5.1f }), new RemoveRacer(1), new RemoveBoard(1),
            new SetName("Über \"quoted\" level"), new LayOutChain(), new MoveBoard(0, new Vector2(-1.5f, 2)),
        ];
        foreach (var c in commands)
        {
            editor.Do(c);
            steps.Add(editor.Json);
        }
        // Each command must change the text in a new way. One that changed nothing would add no
        // step to the history, and the counts of Undo below would no longer match the list.
        Assert.Equal(steps.Count, steps.Distinct().Count());
        // Starts at the text before the last, since the last is the current state: indices 13 down
        // to 0 take 14 undos. One more must return false.
        for (var i = steps.Count - 2; i >= 0; i--)
        {
            Assert.True(editor.Undo());
            Assert.Equal(steps[i], editor.Json);
        }
        Assert.False(editor.Undo());
        // Starts at 1 because text 0 is where the undos ended; each Redo must arrive at the next
        // text.
        for (var i = 1; i < steps.Count; i++)
        {
            Assert.True(editor.Redo());
            Assert.Equal(steps[i], editor.Json);
        }
        Assert.False(editor.Redo());
    }

    /// <summary>
    /// Covers how the history groups steps: commands sharing a gesture key merge, EndGesture closes
    /// the group, and a command that changes nothing is left out.
    /// </summary>
    [Fact]
    public void The_steps_of_one_drag_are_one_step_of_the_history_and_a_new_change_drops_the_redo()
    {
        var editor = new LevelEditor();
        // A fresh editor is both at once: there is no work to lose, but no file has been written
        // either.
        Assert.True(editor.Untouched && editor.Unsaved);
        var before = editor.Json;
        var b = editor.Level.Boards[0];
        // Each step starts from b, the board as it was before the drag, so the offsets replace one
        // another and end at x = 5 instead of adding up to 15.
        for (var i = 1; i <= 5; i++) editor.Do(new SetBoard(0, b with { Offset = new Vector2(i, 0) }), "drag-1");
        editor.EndGesture();
        editor.Do(new SetBoard(0, editor.Level.Boards[0] with { BubblesNeed = 30 }));
        // The first undo takes back only BubblesNeed, leaving the drag's last offset; the second
        // takes back all five drag steps at once.
        Assert.True(editor.Undo());
        Assert.Equal(new Vector2(5, 0), editor.Level.Boards[0].Offset);
        Assert.True(editor.Undo());
        Assert.Equal(before, editor.Json);
        Assert.False(editor.CanUndo);

        Assert.False(editor.Untouched);   // a change undone can be redone: leaving would lose it
        editor.Do(new SetName("Another"));
        Assert.False(editor.CanRedo);
        // A command that changes nothing is no step at all.
        editor.Do(new SetName("Another"));
        // One undo must be enough to reach the starting text. Had the repeated name been recorded
        // as a step, this undo would still leave the level called "Another".
        Assert.True(editor.Undo());
        Assert.Equal(before, editor.Json);
    }

    /// <summary>
    /// Reads each shipped level, writes it, reads that text and writes it again, comparing both the
    /// texts and the values.
    /// </summary>
    [Fact]
    public void Every_shipped_level_written_by_the_editor_reads_back_as_the_same_level_and_the_same_bytes()
    {
        var folder = Path.Combine(FixtureContent.ShippedRoot(), "levels");
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            var errors = new List<string>();
            var level = LevelFileReader.ReadFile(file, GameLimits.MaxOpponents, errors)!;
            var json = LevelJson.Write(level);
            var again = LevelFileReader.Read(Path.GetFileName(file), json, GameLimits.MaxOpponents, errors);
            Assert.True(again is not null, file + ": " + string.Join("\n", errors));
            Assert.Equal(json, LevelJson.Write(again!));
            // Equal texts alone would not show a value the writer leaves out, since it would be
            // missing from both. Comparing the parsed levels catches that.
            Assert.Equal(level.Boards, again!.Boards);
            Assert.Equal(level.Racers, again.Racers);
            Assert.Equal((level.Name, level.Type, level.Background, level.DistanceToCloseLoop, level.FillLoopWithCenter),
                (again.Name, again.Type, again.Background, again.DistanceToCloseLoop, again.FillLoopWithCenter));
            // A field a level file gains is written too (the editor would drop it otherwise).
            Assert.Subset(Fields(File.ReadAllText(file)), Fields(json));
        }
    }

    /// <summary>
    /// Problems is compared before the move, after it and after LayOutChain, so the open edge must
    /// come from the moved board and go away with the repair.
    /// </summary>
    [Fact]
    public void A_board_moved_off_the_chain_shows_the_open_edge_at_its_board_and_laying_the_chain_out_mends_it()
    {
        var editor = new LevelEditor();
        editor.Do(new AddBoard());
        Assert.Empty(editor.Problems);
        var second = editor.Level.Boards[1];
        editor.Do(new SetBoard(1, second with { Offset = second.Offset + new Vector2(0, 6) }));
        // Keeps only the open-edge messages, as the move may raise problems of other kinds too.
        // NotEmpty has to come first, because Assert.All passes on an empty list.
        var open = editor.Problems.Where(p => p.Message.Contains(CourseCheck.OpenEdge)).ToList();
        Assert.NotEmpty(open);
        Assert.All(open, p => Assert.Equal(ProblemPlace.Board, p.Place));
        editor.Do(new LayOutChain());
        Assert.Empty(editor.Problems);
    }

    /// <summary>
    /// A board's offset is a pair whose second part runs along the world's z axis: moving the board
    /// by (3, -2) must shift its racers by (3, 0, -2).
    /// </summary>
    [Fact]
    public void Moving_a_board_takes_the_racers_who_start_on_it_along_and_leaves_the_others()
    {
        var editor = new LevelEditor();
        editor.Do(new AddRacer(RacerKind.Computer));
        // The added rival is racer 2, behind the two a fresh level has. At x = 40 it stands off
        // board 0 and must keep its place when the board moves.
        var far = editor.Level.Racers[2] with { Position = new Vector3(40, 0, 0) };
        editor.Do(new SetRacer(2, far));
        var before = editor.Level.Racers.Select(r => r.Position).ToList();
        editor.Do(new MoveBoard(0, new Vector2(3, -2)));
        Assert.Equal(new Vector2(3, -2), editor.Level.Boards[0].Offset);
        Assert.Equal([before[0] + new Vector3(3, 0, -2), before[1] + new Vector3(3, 0, -2), before[2]], editor.Level.Racers.Select(r => r.Position));
        // Looks at board problems only, so one reported for the racer parked far away does not
        // fail the test.
        Assert.DoesNotContain(editor.Problems, p => p.Place == ProblemPlace.Board);
    }

    /// <summary>Every field name in a level file, with its place ("boards[].offset").</summary>
    static HashSet<string> Fields(string json)
    {
        var names = new HashSet<string>();
        // Carries the path so far in at, ending in a dot. For {"boards":[{"offset":[0,0]}]} it
        // adds "boards", goes on with "boards.", turns that into "boards[]." for the items and
        // adds "boards[].offset"; the numbers inside add nothing. Because names is a set, a field
        // found on several boards counts once.
        void Walk(System.Text.Json.JsonElement e, string at)
        {
            if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
                foreach (var p in e.EnumerateObject()) { names.Add(at + p.Name); Walk(p.Value, at + p.Name + "."); }
            else if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
                foreach (var item in e.EnumerateArray()) Walk(item, at.TrimEnd('.') + "[].");
        }
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        Walk(doc.RootElement, "");
        return names;
    }

    /// <summary>
    /// The fault's board number counts from 0 while its text counts from 1, so "board 2,
    /// boards[1].bubblesNeed" belongs to index 1, and both prefixes are cut from the message. With
    /// board -1 the place text decides: "racers[2]." points at racer 2, and "finish" at the level
    /// as a whole, with index -1.
    /// </summary>
    [Theory]
    [InlineData(-1, "racers[2].maxSpeed", "a rival at 7 runs", ProblemPlace.Racer, 2, "maxSpeed: a rival at 7 runs")]
    [InlineData(1, "board 2, boards[1].bubblesNeed", "needs 300", ProblemPlace.Board, 1, "bubblesNeed: needs 300")]
    [InlineData(0, "board 1, back edge of the floor, x 1..2 at z 3", "open edge", ProblemPlace.Board, 0, "back edge of the floor, x 1..2 at z 3: open edge")]
    [InlineData(-1, "finish", "too short", ProblemPlace.Level, -1, "finish: too short")]
    public void A_layout_fault_points_at_its_racer_or_board(int board, string place, string problem, ProblemPlace where, int index, string text)
    {
        var p = LevelProblems.FromFault(new LevelFault("a", board, place, problem));
        Assert.Equal((where, index, text), (p.Place, p.Index, p.Message));
    }

    /// <summary>
    /// The limit is relative to the player's own top speed and lies between the two factors tried:
    /// 1.5 times is reported, 1.3 times is not.
    /// </summary>
    [Fact]
    public void A_rival_faster_than_is_fair_shows_at_its_racer_and_its_top_speed()
    {
        var editor = new LevelEditor();
        var player = editor.Level.Racers[0];
        editor.Do(new SetRacer(1, editor.Level.Racers[1] with { MaxSpeed = player.MaxSpeed * 1.5f }));
        var fast = Assert.Single(editor.Problems);
        Assert.Equal((ProblemPlace.Racer, 1), (fast.Place, fast.Index));
        Assert.StartsWith("maxSpeed", fast.Message);
        editor.Do(new SetRacer(1, editor.Level.Racers[1] with { MaxSpeed = player.MaxSpeed * 1.3f }));
        Assert.Empty(editor.Problems);
    }

    /// <summary>
    /// The file name in front is dropped, and an indexed start such as "boards[3]." becomes the
    /// place and index. Without an index, as in "racers: expected exactly one", the problem belongs
    /// to the level, with index -1, and its text stays whole.
    /// </summary>
    [Theory]
    [InlineData("a.json: boards[3].bubblesNeed: expected at most 9, got 12", ProblemPlace.Board, 3, "bubblesNeed: expected at most 9, got 12")]
    [InlineData("a.json: racers[0].heading: expected a number", ProblemPlace.Racer, 0, "heading: expected a number")]
    [InlineData("a.json: racers: expected exactly one racer of kind \"player\", got 0", ProblemPlace.Level, -1, "racers: expected exactly one racer of kind \"player\", got 0")]
    [InlineData("a.json: boards: expected at most 30000 bubbles in the whole level, got 40000", ProblemPlace.Level, -1, "boards: expected at most 30000 bubbles in the whole level, got 40000")]
    public void A_check_points_at_the_board_or_racer_it_is_about(string message, ProblemPlace place, int index, string text)
    {
        var p = LevelProblems.FromMessage(message, "a.json");
        Assert.Equal((place, index, text), (p.Place, p.Index, p.Message));
    }

    [Fact]
    public void Removing_the_player_is_reported_and_a_file_the_game_refuses_opens_no_editor()
    {
        var editor = new LevelEditor();
        editor.Do(new RemoveRacer(0));
        Assert.Contains(editor.Problems, p => p.Message.Contains("exactly one racer of kind \"player\""));
        // The new player goes to the end of the list, not back to index 0, which is why its colour
        // is read from the last racer.
        editor.Do(new AddRacer(RacerKind.Player));
        Assert.Empty(editor.Problems);
        Assert.Equal(RacerPalette.Player, editor.Level.Racers[^1].Color);
        // Takes the new player away again, so the text written below lacks a player as well as
        // having zero columns. The last check therefore searches the errors for the columns
        // message instead of expecting a single one.
        editor.Undo();

        var dir = Scratch();
        Directory.CreateDirectory(dir);
        try
        {
            var bad = Path.Combine(dir, "bad.json");
            // Relies on the exact spacing the writer uses and on the fresh board having 14
            // columns. If either changes, nothing is replaced and the check for boards[0].columns
            // fails.
            File.WriteAllText(bad, editor.Json.Replace("\"columns\": 14", "\"columns\": 0"));
            var errors = new List<string>();
            Assert.Null(LevelEditor.Open(bad, errors));
            Assert.Contains(errors, e => e.Contains("boards[0].columns"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Letters become lower case, and a run of other characters becomes one dash, with none kept at
    /// either end: "Level_2 (hard)" gives "level_2-hard". "Ü", slashes and dots are not kept, and a
    /// name with nothing left falls back to "my-level".
    /// </summary>
    [Theory]
    [InlineData("My Level", "my-level")]
    [InlineData("  Über/../../etc  ", "ber-etc")]
    [InlineData("...", "my-level")]
    [InlineData("Level_2 (hard)", "level_2-hard")]
    public void A_level_name_gives_a_plain_file_name(string name, string id) => Assert.Equal(id, PlayerLevels.SafeId(name));

    [Fact]
    public void Saving_writes_a_whole_file_through_a_new_temporary_one_never_into_the_shipped_levels_or_through_a_link()
    {
        var dir = Scratch();
        try
        {
            var folder = PlayerLevels.Folder(dir);
            Directory.CreateDirectory(folder);
            // A link planted at the level's name is replaced, not written through.
            var elsewhere = Path.Combine(dir, "elsewhere.txt");
            File.WriteAllText(elsewhere, "keep");
            // "my-level.json" is the name a fresh editor saves under, so Save meets this link at
            // its own target. Windows lets a process create links only with the needed privilege
            // or in developer mode.
            File.CreateSymbolicLink(Path.Combine(folder, "my-level.json"), elsewhere);
            var editor = new LevelEditor();
            var path = editor.Save(folder);
            Assert.Equal("keep", File.ReadAllText(elsewhere));
            // LinkTarget is null for an ordinary file, so the link itself must have been replaced,
            // while the file it pointed to still says "keep".
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal(editor.Json, File.ReadAllText(path));
            // The saved level is the only file left, so the temporary one must be gone from the
            // folder.
            Assert.Equal([path], Directory.GetFiles(folder));

            // Assert.Throws wants exactly IOException; a derived type, such as the one for a
            // missing folder, would fail the test.
            Assert.Throws<IOException>(() => editor.Save(Path.Combine(Kelvra.ContentFolder.Root, "levels")));
            var linked = Path.Combine(dir, "linked");
            Directory.CreateSymbolicLink(linked, folder);
            // The link leads to the same folder that accepted a save above, so it is the link that
            // is refused, not the place.
            Assert.Throws<IOException>(() => editor.Save(linked));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>The start screen's "Your levels": the player's own level files, played in place of the campaign.</summary>
public class YourLevelsTests
{
    /// <summary>
    /// Goes from the campaign to a player's level and back in one running game. The game's data
    /// folder is the one the editor saved under, which is how the screen finds the files.
    /// </summary>
    [Fact]
    public void A_level_saved_by_the_editor_is_listed_played_to_its_end_without_moving_the_campaign_on_and_the_campaign_comes_back()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-your-levels-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var editor = new LevelEditor();
            editor.Do(new SetName("Three Ponds"));
            editor.Do(new AddBoard());
            editor.Do(new AddBoard());
            editor.Save(PlayerLevels.Folder(dir));
            File.WriteAllText(Path.Combine(PlayerLevels.Folder(dir), "broken.json"), "{ }");

            using var game = new HeadlessGame(new GameOptions { Autoplay = true, AutoplaySkill = 1f }, seed: 4, dir);
            game.Boot();
            // The screen can be used only once a course and a start screen exist; the board count
            // taken next is what the return to the campaign is measured against.
            Assert.True(game.RunUntil(() => BubblesManager.Instance is not null && UiScene.Last is not null, 600));
            var campaignBoards = BubblesManager.Instance!.bubbleBoards.Length;
            var screen = game.World.FindObjectOfType<YourLevelsScreen>()!;
            screen.ShowScreen(true);
            // Sorted by file name: the broken file first, shown but not playable.
            Assert.Equal(["broken (has errors)", "Three Ponds"], screen.captions.Take(2).Select(c => c.Text));
            Assert.False(screen.entries[0].Interactable);
            // Only two files exist, so the third row must show neither its level nor its edit
            // button.
            Assert.False(screen.entries[2].GameObject.ActiveSelf || screen.edits[2].GameObject.ActiveSelf);

            // "Edit" opens the editor on that file, "Make a level" on a new one.
            var launcher = new RecordingLauncher();
            // Has to be set before Edit and MakeLevel are called, so that their requests end up in
            // the recorder's list.
            game.World.Services.Set<ILevelEditorLauncher>(launcher);
            screen.Edit(1);
            screen.MakeLevel();
            Assert.Equal([Path.Combine(PlayerLevels.Folder(dir), "three-ponds.json"), null], launcher.Opened);

            screen.Choose(1);
            // The new course is looked at a frame after the choice; the same holds after
            // BackToCampaign below.
            game.Frames(1);
            Assert.Equal("three-ponds", screen.Playing);
            Assert.Equal(3, BubblesManager.Instance!.bubbleBoards.Length);
            Assert.True(game.RunRace(SimulateCommand.RaceTimeout, out var won), "the race on the player's level did not end");
            // A win moves the campaign on; on a player's level it stays where it was.
            Assert.True(won);
            Assert.Equal(1, Kelvra.SaveManager.saveContainer.progression.level);

            screen.BackToCampaign();
            game.Frames(1);
            Assert.Null(screen.Playing);
            Assert.Equal(campaignBoards, BubblesManager.Instance!.bubbleBoards.Length);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

/// <summary>What the upper HUD says about the level on the course, while one of the player's levels is played.</summary>
public class YourLevelsHudTests
{
    /// <summary>
    /// Returns the level label first, then the world labels visible at the moment. Progress can be
    /// shown as a bar or as steps, each with its own world label, so a result of two texts means
    /// exactly one of them is active. Inactive objects are searched too, as the HUD may be hidden
    /// when it is read.
    /// </summary>
    static string[] Shown(World world)
    {
        var hud = world.FindObjectOfType<Kelvra.ScreenHUDHigh>(includeInactive: true)!;
        var info = world.FindObjectOfType<HudRaceInfo>(includeInactive: true)!;
        UIText[] worlds = [hud.progressionBar.worldText!, hud.progressionSteps.worldText!];
        return [info.levelLabel!.Text, .. worlds.Where(l => l.GameObject.ActiveInHierarchy).Select(l => l.Text)];
    }

    /// <summary>
    /// Reads the HUD at each change of level: campaign, player's level, campaign again, then two
    /// races on the player's level.
    /// </summary>
    [Fact]
    public void A_players_level_shows_its_name_and_not_the_campaigns_level_and_world_numbers_and_the_campaign_gets_them_back()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-your-levels-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var editor = new LevelEditor();
            editor.Do(new SetName("Three Ponds"));
            editor.Save(PlayerLevels.Folder(dir));
            using var game = new HeadlessGame(new GameOptions { Autoplay = true, AutoplaySkill = 1f, Level = 12 }, seed: 4, dir);
            var started = false;
            game.Boot();
            Assert.True(game.RunUntil(() => BubblesManager.Instance is not null && UiScene.Last is not null, 600));
            // Tells choosing a level, which must not begin a race, from the later start that
            // autoplay brings about.
            Kelvra.GameManager.OnGameStart += () => started = true;
            game.Frames(1);
            Assert.Equal(["Level 12", "World 3"], Shown(game.World));

            var screen = game.World.FindObjectOfType<YourLevelsScreen>(includeInactive: true)!;
            screen.ShowScreen(true);
            screen.Choose(0);
            game.Frames(1);
            Assert.False(started, "the race began before the start screen was looked at");
            Assert.Equal(["Three Ponds", "Your levels"], Shown(game.World));
            screen.BackToCampaign();
            game.Frames(1);
            Assert.Equal(["Level 12", "World 3"], Shown(game.World));

            screen.Choose(0);
            // At 60 frames a second this allows 20 seconds for the start screen to be passed.
            Assert.True(game.RunUntil(() => started, 60 * 20), "the race on the player's level did not begin");
            game.Frames(1);
            Assert.Equal(["Three Ponds", "Your levels"], Shown(game.World));
            // Raced again after the end screen: the level is built anew, the kit lays its progress out anew.
            Assert.True(game.RunRace(SimulateCommand.RaceTimeout, out _), "the race on the player's level did not end");
            // Cleared only after the first race has ended, so the wait below can be met only by a
            // second start. Nothing is chosen again: autoplay goes through the end screen by
            // itself.
            started = false;
            Assert.True(game.RunUntil(() => started, 60 * 30), "the second race on the player's level did not begin");
            game.Frames(1);
            Assert.Equal(["Three Ponds", "Your levels"], Shown(game.World));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

/// <summary>
/// Notes each request in order and starts no editor; a null entry is a request for a new level.
/// </summary>
sealed class RecordingLauncher : ILevelEditorLauncher
{
    public List<string?> Opened { get; } = [];

    /// <summary>
    /// Reports success without a problem, so the screen takes the path of an editor that opened.
    /// </summary>
    public bool Open(string? file, out string? problem)
    {
        Opened.Add(file);
        problem = null;
        return true;
    }
}

/// <summary>A test-play from the editor: one race of the level, then the game closes and the editor is back.</summary>
public class TestPlayTests
{
    /// <summary>
    /// Saves a fresh, unchanged level. Calling it again for the same folder replaces the same file,
    /// as happens in the loop of the Esc test.
    /// </summary>
    static string LevelFile(string dir)
    {
        var editor = new LevelEditor();
        return editor.Save(PlayerLevels.Folder(dir));
    }

    /// <summary>
    /// Checks the quit request at two moments: still absent when RunRace returns at the end of the
    /// race, then present within 3600 frames, a minute of play, while autoplay deals with the end
    /// screen.
    /// </summary>
    [Fact]
    public void A_test_play_closes_once_the_end_screen_is_collected_and_not_before()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-test-play-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new HeadlessGame(new GameOptions { Autoplay = true, AutoplaySkill = 1f, LevelFile = LevelFile(dir), TestPlay = true }, seed: 5, Path.Combine(dir, "data"));
            game.Boot();
            Assert.True(game.RunRace(SimulateCommand.RaceTimeout, out _));
            Assert.False(game.World.App.QuitRequested, "the test-play closed at the finish, before its end screen");
            Assert.True(game.RunUntil(() => game.World.App.QuitRequested, 60 * 60), "the test-play did not close after its end screen");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Runs the same key press with and without TestPlay; the expected quit request is simply the
    /// flag itself.
    /// </summary>
    [Fact]
    public void Esc_ends_a_test_play_at_once_and_plain_play_keeps_it_for_the_pause()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-test-play-tests", Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var testPlay in (bool[])[true, false])
            {
                // Each round has its own data folder, "True" or "False", so nothing saved by the
                // first game reaches the second. The first game is disposed at the end of its
                // round, before the second is made.
                using var game = new HeadlessGame(new GameOptions { LevelFile = LevelFile(dir), TestPlay = testPlay }, seed: 5, Path.Combine(dir, "data", testPlay.ToString()));
                game.Boot();
                game.Frames(30);
                game.Host.Input.Tap(Key.Escape);
                // A few frames must pass for the tapped key to be read and acted on.
                game.Frames(3);
                Assert.Equal(testPlay, game.World.App.QuitRequested);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
