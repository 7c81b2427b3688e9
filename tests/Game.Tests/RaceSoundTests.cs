/*
 * Tests which sounds a race plays and at what pitch, from whole autoplayed levels down to a single
 * PitchStreak and the command that writes the clips as files. SoundManager.PlayCounts tallies
 * plays by sound name, while a RecordingAudioOutput set as the IAudioOutput service keeps what was
 * really sent, with its pitch. Handlers on GameManager's static events are removed in finally
 * blocks, so they do not outlive their test.
 */
using Engine;
using Kelvra;

namespace Game.Tests;

/// <summary>The sounds of a race: what an autoplayed run plays, and the pitch of a streak.</summary>
public class RaceSoundTests
{
    [Fact]
    public void Autoplayed_first_levels_play_the_race_sounds_pops_by_the_dozen_and_both_musics()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 1, Autoplay = true }, seed: 3);
        var output = new RecordingAudioOutput();
        // Set before Boot so that no sound is missed; the comparison of counts with recorded plays
        // below needs them all.
        g.World.Services.Set<IAudioOutput>(output);
        g.Boot();
        var levels = 0;
        void Created() => levels++;
        GameManager.OnLevelCreated += Created;
        try
        {
            Assert.True(g.RunRace(120, out _), "level 1 did not end");
            Assert.True(g.RunUntil(() => levels >= 1, 60 * 20), "the end screen was never collected");
            Assert.True(g.RunRace(150, out _), "level 2 did not end");
        }
        finally
        {
            GameManager.OnLevelCreated -= Created;
        }

        // The tally includes both musics, which the output shows as Looping, so the comparison
        // with Played leaves them out.
        var counts = SoundManager.PlayCounts;
        Assert.True(counts.Count >= 7, "played: " + string.Join(", ", counts.Select(c => $"{c.Key} {c.Value}")));
        Assert.InRange(counts.GetValueOrDefault(RaceSoundCues.PopSound), 24, int.MaxValue);
        foreach (var name in new[] { SoundManager.CountdownSoundName, SoundManager.GoSoundName, RaceSoundCues.GateReachedSound, RaceSoundCues.GateOpenSound, RaceSoundCues.RaceMusic, RaceSoundCues.MenuMusic, SoundManager.CoinSoundName })
            Assert.True(counts.GetValueOrDefault(name) > 0, $"{name} never played; played: " + string.Join(", ", counts.Select(c => $"{c.Key} {c.Value}")));
        // Either result will do for each race, so the two are added: two races give at least 2
        // whoever wins.
        Assert.True(counts.GetValueOrDefault(RaceSoundCues.WinSound) + counts.GetValueOrDefault(RaceSoundCues.LoseSound) >= 2, "each race ends with a fanfare or a sting");
        Assert.Equal(3 * 2, counts[SoundManager.CountdownSoundName]);   // 3, 2, 1 before each race

        // What reached the output is what was counted, and the pops climbed in pitch.
        Assert.Equal(counts.Where(c => c.Key is not RaceSoundCues.RaceMusic and not RaceSoundCues.MenuMusic).Sum(c => c.Value), output.Played.Count);
        // On the scale tested below, 7 semitones give a ratio of 1.498, just too low. A streak has
        // to reach 9 semitones, about 1.68.
        Assert.Contains(output.Pitches, p => p > 1.5f);
        Assert.Null(output.Looping);   // the race has just ended: its fanfare or sting rings alone
        // The delay is in seconds and the cast rounds down, so two more frames carry the run past
        // it.
        g.Frames((int)(RaceSoundCues.MenuMusicDelay * 60) + 2);
        Assert.Equal("music-menu", output.Looping?.Clip.Name);
        Console.WriteLine(string.Join(", ", counts.Select(c => $"{c.Key} {c.Value}")));
    }

    /// <summary>
    /// Steps 0 to 5 stand for 0, 2, 4, 7, 9 and 12 semitones. With two plays per step, plays 1 and
    /// 2 sound step 0, plays 3 and 4 step 1 and play 5 step 2, hence 0, 0, 2, 2, 4.
    /// </summary>
    [Theory]
    // plays per step, top step, gaps between plays (s) -> semitones of each play
    [InlineData(1, 10, new[] { 0, 0.1, 0.1, 0.1, 0.1, 0.1 }, new[] { 0, 2, 4, 7, 9, 12 })]
    [InlineData(2, 10, new[] { 0, 0.1, 0.1, 0.1, 0.1 }, new[] { 0, 0, 2, 2, 4 })]
    [InlineData(1, 2, new[] { 0, 0.1, 0.1, 0.1, 0.1 }, new[] { 0, 2, 4, 4, 4 })]            // stays on its top note
    [InlineData(1, 10, new[] { 0, 0.1, 0.1, 0.6, 0.1 }, new[] { 0, 2, 4, 0, 2 })]            // a pause starts again from the bottom
    [InlineData(1, 10, new[] { 0, 0.5, 0.5 }, new[] { 0, 2, 4 })]                           // exactly the window still counts
    public void A_streak_climbs_the_scale_and_a_pause_starts_it_again(int perStep, int top, double[] gaps, int[] semitones)
    {
        var streak = new PitchStreak { Window = 0.5f, PlaysPerStep = perStep, TopStep = top };
        // From 10.0, gaps of 0.5 add up exactly in a double (10.5, 11.0), so the row at the edge
        // of the window is not upset by rounding.
        var now = 10.0;
        var heard = new List<int>();
        foreach (var gap in gaps)
        {
            now += gap;
            // Turns the pitch ratio back into semitones: 2 gives 12, and 1.498 gives 7 after
            // rounding.
            heard.Add((int)MathF.Round(12f * MathF.Log2(streak.Next(now))));
        }
        Assert.Equal(semitones, heard);
        streak.Reset();
        // Only 0.01 s after the last play, well inside the window, so the return to pitch 1 can
        // come from Reset alone.
        Assert.Equal(1f, streak.Next(now + 0.01));
    }

    [Fact]
    public void The_sounds_command_writes_every_sound_as_a_wav_file_and_reports_no_clipping()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-sounds-test", Guid.NewGuid().ToString("N"));
        try
        {
            var report = new StringWriter();
            Assert.Equal(0, SoundsCommand.Run(dir, report));
            foreach (var name in GameClips.Names)
            {
                var bytes = File.ReadAllBytes(Path.Combine(dir, name + ".wav"));
                Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
                // In a plain 44-byte WAV header the sample rate stands at byte 24 and the size of
                // the data at byte 40. Each sample takes two bytes, hence the doubling in the next
                // check.
                Assert.Equal(Synth.SampleRate, BitConverter.ToInt32(bytes, 24));
                Assert.Equal(GameClips.Make(name)!.Samples.Length * 2, BitConverter.ToInt32(bytes, 40));
                Assert.Contains(name, report.ToString());
            }
        }
        finally
        {
            // If the command failed before making the folder, Delete would throw and hide the real
            // failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_rival_finishing_first_is_heard_and_the_race_ends_on_the_sting()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 1, Autoplay = true }, seed: 3);
        g.Boot();
        var started = false;
        void Started() => started = true;
        GameManager.OnGameStart += Started;
        try
        {
            Assert.True(g.RunUntil(() => started, 60 * 10), "the race never started");
        }
        finally
        {
            GameManager.OnGameStart -= Started;
        }
        var level = FizzoLevel.Instance!;
        var rivals = BubblesManager.Instance!.GetComponentsInChildren<FizzoIA>();
        // Arrivals are reported by hand, so the order is fixed and nobody has to race to the
        // finish.
        level.SetArrivalRank(rivals[0]);
        Assert.Equal(1, SoundManager.PlayCounts.GetValueOrDefault(RaceSoundCues.RivalFinishedSound));
        level.SetArrivalRank(FizzoPlayer.Instance!);                                // second: lost
        Assert.Equal(1, SoundManager.PlayCounts.GetValueOrDefault(RaceSoundCues.LoseSound));
        // The last rival, not the first again, so the silence comes from the ended race and not
        // from a repeated arrival.
        level.SetArrivalRank(rivals[^1]);                                          // after the end: silent
        Assert.Equal(1, SoundManager.PlayCounts.GetValueOrDefault(RaceSoundCues.RivalFinishedSound));
    }

    [Fact]
    public void A_cut_trail_sounds_by_whose_it_was_and_who_cut_it()
    {
        using var f = BoardFixture.Create(rivals: 2, withLevel: true, boards: [new TestBoard(7, 7)]);
        // Played and Pitches run in parallel, and Heard joins them by index.
        var output = new RecordingAudioOutput();
        f.Host.World.Services.Set<IAudioOutput>(output);
        var go = new GameObject("Sound");
        // Only names and pitches are compared, so ten empty samples will do.
        AudioClip Clip(string name) => new(name, new float[10]);
        go.AddComponent(new SoundManager
        {
            AudioSource = go.AddComponent<AudioSource>(),
            SoundSettings = new SoundSettings { Li_SoundEffects = [.. new[] { RaceSoundCues.TrailCutSound, RaceSoundCues.KnockOutSound }.Select(n => new SoundManager.SoundEffect { s_SoundEffectName = n, Audio_Clip = Clip(n) })] },
        });
        go.AddComponent<RaceSoundCues>();
        // Gives the newly added components a frame before the first walk.
        f.Host.Frame();
        (string, float)[] Heard() => [.. output.Played.Select((p, i) => (p.Clip.Name, output.Pitches[i]))];

        var (a, b) = (f.Rivals[0], f.Rivals[1]);
        f.Walk(a, (0, 0), (1, 0), (2, 0));
        // Ends on (2, 0), the last cell of the first rival's trail. Each cut below works the same
        // way: the second walk ends on a cell of the first.
        f.Walk(f.Player, (6, 6), (2, 0));                                          // you cut a rival
        Assert.Equal([(RaceSoundCues.KnockOutSound, 1f)], Heard());
        f.Walk(b, (0, 3), (1, 3), (2, 3));
        f.Walk(a, (6, 3), (2, 3));                                                 // a rival cuts another
        Assert.Equal((RaceSoundCues.KnockOutSound, RaceSoundCues.RivalKnockOutPitch), Heard()[^1]);
        f.Walk(f.Player, (4, 5), (4, 4));
        f.Walk(b, (0, 6), (4, 4));                                                 // your own trail cut
        Assert.Equal((RaceSoundCues.TrailCutSound, 1f), Heard()[^1]);
        // Three cuts, three sounds: no cut plays both the trail and the knock-out sound.
        Assert.Equal(3, output.Played.Count);
    }
}
