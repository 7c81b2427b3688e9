/*
 * Records scripted input, saves it, loads it and plays it back, and checks that the game would see
 * the same frames. Both passes turn each frame into one line of text, so whole runs can be
 * compared as lists. The other tests feed damaged text and raw bytes to the parser and the loader,
 * and expect errors that name the line.
 */
namespace Engine.Tests;

public class InputRecordingTests
{
    /// <summary>
    /// Plays a source through a fresh InputState and describes each frame as text. The format has
    /// to stay the same as the one in the recording test, which compares its own lines with these.
    /// </summary>
    static List<string> Drive(IInputSource source, int frames)
    {
        var state = new InputState { Source = source };
        var seen = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            state.BeginFrame();
            var line = string.Join(",", state.Touches.Select(t => $"{t.FingerId}{t.Phase}{t.Position.X}/{t.Position.Y}"));
            if (state.GetKeyDown(Key.Space)) line += "+space";
            seen.Add(line);
        }
        return seen;
    }

    [Fact]
    public void A_saved_recording_replays_the_same_frames()
    {
        var script = new ScriptedInput();
        // The recorder sits between the script and the state, so it notes what the state reads in
        // each BeginFrame.
        var recorder = new InputRecorder(script);
        var state = new InputState { Source = recorder };
        var original = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            if (i == 1) script.Hold(0, new Vector2(10.25f, 20.5f));
            // 11/3 has no finite decimal form, so the replay matches only if the file keeps the
            // float at full precision.
            if (i == 2) { script.Hold(0, new Vector2(11f / 3f, 40f)); script.Tap(Key.Space); }
            if (i == 4) script.Release(0);
            state.BeginFrame();
            var line = string.Join(",", state.Touches.Select(t => $"{t.FingerId}{t.Phase}{t.Position.X}/{t.Position.Y}"));
            if (state.GetKeyDown(Key.Space)) line += "+space";
            original.Add(line);
        }
        // Added after the last frame but before the save: metadata can be set at any time until
        // then.
        recorder.Recording.Meta["seed"] = "42";
        var path = Path.Combine(Path.GetTempPath(), $"fizzo-rec-{Guid.NewGuid():N}.txt");
        try
        {
            recorder.Recording.Save(path);
            var loaded = InputRecording.Load(path);
            Assert.Equal("42", loaded.Meta["seed"]);
            var replay = new ReplayInput(loaded);
            Assert.Equal(original, Drive(replay, 6));
            // Six frames were recorded and six were driven, so nothing is left to play.
            Assert.True(replay.Finished);
            Assert.Contains("0Moved", original[2]);      // the replay carried real movement, not empty frames
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("", "not an input recording")]
    [InlineData("game-input 1\nf t:0:Began:1:x", ":2: cannot read 't:0:Began:1:x'")]
    [InlineData("game-input 1\nf k:NoSuchKey", ":2: cannot read 'k:NoSuchKey'")]
    [InlineData("game-input 1\nf t:0:Began:NaN:1", "cannot read")]
    [InlineData("game-input 1\nmeta onlykey", ":2: a meta line needs a key and a value")]
    [InlineData("game-input 1\nx", ":2: expected a frame line")]
    [InlineData("game-input 1\r\nf t:0:Began:1:2 t:1:Began:1:2 t:2:Began:1:2 t:3:Began:1:2 t:4:Began:1:2 t:5:Began:1:2 t:6:Began:1:2 t:7:Began:1:2 t:8:Began:1:2 t:9:Began:1:2 t:10:Began:1:2 t:11:Began:1:2 t:12:Began:1:2 t:13:Began:1:2 t:14:Began:1:2 t:15:Began:1:2 t:16:Began:1:2 t:17:Began:1:2 t:18:Began:1:2 t:19:Began:1:2 t:20:Began:1:2", ":2: more than 20 touches in one frame")]
    [InlineData("six hours and one frame", ":1296002: more than 1296000 frames")]
    public void A_damaged_recording_is_refused_with_the_line(string text, string expected)
    {
        // Empty frames cost the least text each: past six hours of them the recording is refused.
        if (text == "six hours and one frame") text = InputRecording.Header + "\n" + string.Concat(Enumerable.Repeat("f\n", InputRecording.MaxFrames + 1));
        var e = Assert.Throws<FormatException>(() => InputRecording.Parse(text, "race.txt"));
        Assert.Contains(expected, e.Message);
        // The name given to Parse opens the message, so that a reader knows which file to look at.
        Assert.StartsWith("race.txt", e.Message);
    }

    [Fact]
    public void A_file_is_read_line_by_line_with_a_byte_order_mark_and_bad_bytes_are_named_by_their_line()
    {
        var dir = Directory.CreateTempSubdirectory("fizzo-recording-").FullName;
        try
        {
            var path = Path.Combine(dir, "race.txt");
            // The first three bytes are the UTF-8 byte order mark. The lines end in CR LF, so
            // neither may end up in the header or in a value such as "3".
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("game-input 1\r\nmeta level 3\r\nf\r\nf t:0:Began:1.5:2\r\n")]);
            var rec = InputRecording.Load(path);
            Assert.Equal("3", rec.Meta["level"]);
            Assert.Equal(2, rec.Frames.Count);
            Assert.Equal(new Vector2(1.5f, 2), Assert.Single(rec.Frames[1].Touches).Position);
            // 0xC3 opens a two-byte sequence and 0x28 cannot continue it, so the third line is not
            // valid UTF-8. This is reported as an IOException, unlike the FormatException for bad
            // text.
            File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes("game-input 1\nf\n"), 0xC3, 0x28, (byte)'\n']);
            Assert.Contains("line 3: bytes that are not UTF-8", Assert.Throws<IOException>(() => InputRecording.Load(path)).Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
