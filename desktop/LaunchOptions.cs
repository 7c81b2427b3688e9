/*
 * Turns the command line into one options object, which the code that starts a run reads. Parse
 * first takes an optional command with its path, then walks the options with one index that the
 * value readers also move forward, and only then checks the options against the command and
 * against each other, so their order does not matter. A mistake at any stage throws, so a caller
 * gets a fully checked object or none. The setters are private, and a null value means the option
 * was not given, which leaves the default to the code that reads it.
 */
using System.Globalization;

namespace Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Kept by hand beside the parser: a new option needs a line here, a case in Parse and, unless
    /// it is for playing only, an entry in CommandsOf. In a raw string quotes and braces stand as
    /// typed, and the indentation of the closing quotes is cut from each line.
    /// </summary>
    public const string Usage = """
        Usage: FizzoRace [command] [options]

        Commands:
          (none)                      play in a window
          editor [FILE]               make a level in the level editor (a new one, or FILE); kept in the data folder's "levels"
          validate [DIR]              check a folder of level files (the shipped ones by default)
          sounds [DIR]                write every sound of the game as a WAV file into DIR (default "sounds") and print their levels
          simulate --level N --runs K [--seed S] [--autoplay-skill X] [--jobs J] [--json] [--level-file FILE]
                                      run K headless races of level N with the player autoplayed, J at once on
                                      threads (default: one per core, at most K); the same seed gives the same
                                      result with any J; Ctrl-C prints what finished; exits 1 when a race
                                      did not finish or broke a race rule (both listed with the table)

        Options:
          --level N                   start at level N (1-based; the save keeps its own progress otherwise)
          --seed S                    seed the game's random numbers (same seed + same input = same race)
          --autoplay                  a computer steers the player's racer (both players' in a duel)
          --players N                 1 or 2: 2 starts a couch duel, two people side by side (player 2 on the arrow keys)
          --autoplay-skill X          how well it plays, 0 (a first race) to 1 (a strong player); default 0.5
          --headless                  run without a window (with --frames, --autoplay or --replay)
          --frames N                  stop after N frames
          --screenshot PATH           save the picture of the last frame as PNG (with --frames); drawn as fast as the machine can
          --fixed-step                every frame advances the game 1/60 s, whatever the clock says: the same seed and input
                                      give the same run, shown at 60 frames a second (add --fast to draw it as fast as possible)
          --record FILE               save this run's input to FILE when the game closes (the game runs at its real speed)
          --replay FILE               play back input recorded with --record (at its real speed)
          --fast                      draw as fast as the machine can: no vertical sync, no frame cap
          --demo runner               open the runner demo scene instead of the race
          --stats                     at exit, print one line "stats {json}": race frame times, bytes allocated per race frame,
                                      collections, level build times, sounds played
          --level-file FILE           play only this level file, over and over (bench/levels/stress.json: the stress course);
                                      with simulate, race this file instead of level N
          --test-play                 with --level-file: one race, then the game closes (Esc closes it at once); the editor's test-play
          --overlay                   show the frame-time overlay from the start (F3 toggles it)
          --no-edge-smoothing         draw the 3D picture without its edge-smoothing pass (faster on slow graphics)
          --bench                     measure the renderer (2500 and 7500 bubbles, instanced and one by one) and print the table
          --data-dir DIR              keep the save and the log in DIR (wins over FIZZO_DATA_DIR)
          --version                   print the game's version
          --write-icon PATH           write the game's icon as a 256 x 256 PNG
          --help                      show this text

        Frame pacing: a window that a person watches (playing, --autoplay, --record, --replay, --fixed-step) draws at the
        display's refresh rate with vertical sync, or 60 frames a second where the rate is not known; runs stepped 1/60 s a
        frame are held to 60 frames a second. Only --bench, --screenshot and --fast draw as fast as the machine can.
        """;

    /// <summary>
    /// Stays "play" when the first argument starts with "--" or there are no arguments; there is no
    /// "play" word to type.
    /// </summary>
    public string Command { get; private set; } = "play";
    /// <summary>The folder named after "validate" or "sounds", or the level file after "editor".</summary>
    public string? ValidateFolder { get; private set; }
    /// <summary>
    /// At least 1 when given; no upper limit is checked here. When null, Play takes the replay's
    /// level, or the saved one for a recording.
    /// </summary>
    public int? Level { get; private set; }
    /// <summary>
    /// Any int, negative ones too. When null, Play takes the replay's seed, then 1 for a recording,
    /// and otherwise the clock's tick count.
    /// </summary>
    public int? Seed { get; private set; }
    public int Runs { get; private set; } = 1;
    public bool Json { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>
    /// Parse replaces the default only with a number from 0 to 1.
    /// </summary>
    public float AutoplaySkill { get; private set; } = AutopilotSkill.Typical;
    /// <summary>simulate: races run at once, each on a thread of its own (null: one per core).</summary>
    public int? Jobs { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// At least 1 when given; null sets no frame limit.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Holds only what was typed: Play also steps at 1/60 s when recording or replaying, without
    /// this being set.
    /// </summary>
    public bool FixedStep { get; private set; }
    /// <summary>Draw without vertical sync or a frame cap.</summary>
    public bool Fast { get; private set; }
    public string? RecordPath { get; private set; }
    /// <summary>
    /// When set, Play runs in a scratch folder that it deletes afterwards, so the player's save is
    /// not touched.
    /// </summary>
    public string? ReplayPath { get; private set; }
    public string? Demo { get; private set; }
    public bool Help { get; private set; }
    public string? DataDir { get; private set; }
    public bool Version { get; private set; }
    public string? IconPath { get; private set; }
    public bool Overlay { get; private set; }
    /// <summary>
    /// The one switch that starts on; its option turns it off.
    /// </summary>
    public bool SmoothEdges { get; private set; } = true;
    public bool Bench { get; private set; }
    public bool Stats { get; private set; }
    public string? LevelFile { get; private set; }
    /// <summary>1 or 2 people racing; null when not given (a replay then takes its recording's).</summary>
    public int? Players { get; private set; }
    public bool TestPlay { get; private set; }

    /// <summary>The commands an option means something to; an option not listed here is for playing only.</summary>
    static readonly Dictionary<string, string[]> CommandsOf = new(StringComparer.Ordinal)
    {
        ["--level"] = ["play", "simulate"],
        ["--seed"] = ["play", "simulate"],
        ["--autoplay-skill"] = ["play", "simulate"],
        ["--runs"] = ["simulate"],
        ["--json"] = ["simulate"],
        ["--jobs"] = ["simulate"],
        ["--level-file"] = ["play", "simulate"],
        ["--help"] = ["play", "validate", "simulate", "sounds", "editor"],
        ["-h"] = ["play", "validate", "simulate", "sounds", "editor"],
        ["--frames"] = ["play", "editor"],
        ["--screenshot"] = ["play", "editor"],
        ["--data-dir"] = ["play", "editor"],
    };

    /// <summary>
    /// An option missing from the table counts as for "play" only. A misspelt option does not get
    /// this far, since the switch in Parse has already thrown.
    /// </summary>
    static bool AppliesTo(string option, string command) =>
        Array.IndexOf(CommandsOf.GetValueOrDefault(option) ?? ["play"], command) >= 0;

    /// <summary>
    /// Builds the message for an option that AppliesTo refused. For "--level" after "validate" it
    /// reads: --level does not apply to validate: it is for playing and simulate only (validate
    /// takes only a folder: validate [DIR]).
    /// </summary>
    static string NotFor(string option, string command)
    {
        // Must use the same fallback as AppliesTo, or the message would name other commands than
        // the check allows.
        var where = CommandsOf.GetValueOrDefault(option) ?? ["play"];
        var meant = string.Join(" and ", where.Select(c => c == "play" ? "playing" : c));
        var here = command == "play" ? "playing" : command;
        var hint = command is "validate" or "sounds" ? $" ({command} takes only a folder: {command} [DIR])" : "";
        return $"{option} does not apply to {here}: it is for {meant} only{hint}.";
    }

    /// <summary>Reads the arguments; a mistake throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var i = 0;
        // Only the first argument can be a command; a bare word later on ends up in the option
        // switch and is refused as unknown.
        if (args.Count > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            o.Command = args[0] switch
            {
                "validate" => "validate",
                "simulate" => "simulate",
                "sounds" => "sounds",
                "editor" => "editor",
                _ => throw new ArgumentException($"Unknown command '{args[0]}'. Commands: validate, simulate, sounds, editor."),
            };
            i = 1;
            // Simulate is left out because it takes no path: a bare word after it is refused as an
            // unknown option. For "editor my.json --frames 10" the path is "my.json" and the
            // options start at index 2.
            if (o.Command is "validate" or "sounds" or "editor" && args.Count > 1 && !args[1].StartsWith("--", StringComparison.Ordinal))
            {
                o.ValidateFolder = args[1];
                i = 2;
            }
        }
        // Collects option names only, because Value steps over what belongs to them; a file name
        // is therefore never looked up as an option.
        var given = new List<string>();
        for (; i < args.Count; i++)
        {
            var a = args[i];
            given.Add(a);
            // Reads the argument after the current option and moves the loop's index onto it, so
            // the loop goes on behind it. Call it once per value.
            string Value()
            {
                // Only a double dash marks the next option, so "--seed -5" gives -5, while
                // "--record --fast" is reported as a missing value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            int Int(int min)
            {
                var v = Value();
                // Text that is no number, a number too large for an int and one below the minimum
                // all give the same message. The invariant culture makes the reading the same on
                // every machine.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new ArgumentException($"{a} expects a whole number of at least {min}, got '{v}'.");
                return n;
            }
            // An option given twice is not refused: for one that takes a value, the last value
            // stands.
            switch (a)
            {
                case "--level": o.Level = Int(1); break;
                case "--players":
                    var players = Int(1);
                    if (players > 2) throw new ArgumentException($"--players expects 1 or 2, got '{players}'.");
                    o.Players = players;
                    break;
                // The lowest int as minimum switches the range check off, so only the parse can
                // fail.
                case "--seed": o.Seed = Int(int.MinValue); break;
                case "--runs": o.Runs = Int(1); break;
                case "--jobs": o.Jobs = Int(1); break;
                case "--json": o.Json = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--autoplay-skill":
                    var skill = Value();
                    // Written as "not within the range" rather than "below 0 or above 1" because
                    // "NaN" parses as a float and fails every comparison; this form refuses it
                    // too.
                    if (!float.TryParse(skill, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !(x >= 0f && x <= 1f))
                        throw new ArgumentException($"--autoplay-skill expects a number from 0 to 1, got '{skill}'.");
                    o.AutoplaySkill = x;
                    break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Int(1); break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--fast": o.Fast = true; break;
                case "--record": o.RecordPath = Value(); break;
                case "--replay": o.ReplayPath = Value(); break;
                case "--demo":
                    o.Demo = Value();
                    if (o.Demo is not "runner")
                        throw new ArgumentException($"--demo expects runner, got '{o.Demo}'.");
                    break;
                case "--overlay": o.Overlay = true; break;
                case "--no-edge-smoothing": o.SmoothEdges = false; break;
                case "--bench": o.Bench = true; break;
                case "--stats": o.Stats = true; break;
                case "--level-file": o.LevelFile = Value(); break;
                case "--test-play": o.TestPlay = true; break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--write-icon": o.IconPath = Value(); break;
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        // Runs after the loop, so an unknown option or a bad value is reported before a misplaced
        // one. Of several misplaced options, the first typed is named.
        foreach (var a in given)
            if (!AppliesTo(a, o.Command)) throw new ArgumentException(NotFor(a, o.Command));
        // Either one is enough, and both together are accepted.
        if (o.Command == "simulate" && o.Level is null && o.LevelFile is null) throw new ArgumentException("simulate needs --level N (or --level-file FILE).");
        if (o.RecordPath is not null && o.ReplayPath is not null) throw new ArgumentException("--record and --replay cannot be used together.");
        // Play would otherwise merge the autopilot's fingers with the recorded ones, and the race
        // would no longer be the recorded one.
        if (o.ReplayPath is not null && o.Autoplay) throw new ArgumentException("--replay and --autoplay cannot be used together: the replay steers.");
        // Without a window there is no close button, so something else must end the run. A replay
        // counts because Play asks the game to quit once the recording has run out.
        if (o.Headless && o.Frames is null && !o.Autoplay && o.ReplayPath is null && o.Command == "play")
            throw new ArgumentException("--headless needs --frames N, --autoplay or --replay FILE (nothing would ever end the run).");
        if (o.TestPlay && o.LevelFile is null) throw new ArgumentException("--test-play needs --level-file FILE.");
        // Comes after the check for an end: "--headless --screenshot a.png" alone is told about
        // the missing end first, and with "--frames 10" added it is stopped here.
        if (o.Headless && o.ScreenshotPath is not null) throw new ArgumentException("--screenshot needs the window; drop --headless.");
        // Without an end the run would never take its picture, and its fixed steps, drawn as fast as the machine can, play the game several times too fast.
        if (o.ScreenshotPath is not null && o.Frames is null) throw new ArgumentException("--screenshot needs --frames N: the picture is of the run's last frame.");
        return o;
    }
}
