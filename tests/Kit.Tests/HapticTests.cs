/*
 * Checks that haptic calls reach the device only while vibrations are on, and that repeated calls
 * are rate limited by one time stamp shared by all kinds. A recording device registered as the
 * service captures what is played, and the setting is changed directly in the booted save.
 */
using Engine;
using Kelvra;
using Kelvra.Haptic;

namespace Kit.Tests;

public class HapticTests : IDisposable
{
    readonly SessionTestWorld w = new();
    readonly RecordingHaptics device = new();

    public HapticTests()
    {
        w.BootSave();
        w.Host.World.Services.Set<IHaptics>(device);
    }

    public void Dispose() => w.Dispose();

    static bool Vibrations { set => SaveManager.saveContainer.settings.isVibrationsOn = value; }

    [Theory]
    [InlineData(true, HapticTypes.LightImpact, new[] { HapticPattern.LightImpact })]
    [InlineData(true, HapticTypes.Success, new[] { HapticPattern.Success })]
    [InlineData(false, HapticTypes.Success, new HapticPattern[0])]
    public void A_pattern_plays_unchanged_only_when_vibrations_are_on(bool on, HapticTypes type, HapticPattern[] played)
    {
        Vibrations = on;
        HapticManager.CallHaptic(type);
        Assert.Equal(played, device.Played);
    }

    [Fact]
    public void Rate_limited_calls_every_frame_play_at_most_twice_a_second_and_none_in_the_first_delay()
    {
        var playedAt = new List<float>();
        // 180 frames are 3 s at 60 a second, with one call in each.
        for (var frame = 0; frame < 180; frame++)
        {
            w.Host.Frame();
            var before = device.Played.Count;
            HapticManager.CallHapticOnRepeat(HapticTypes.Success, 0.5f);
            if (device.Played.Count > before) playedAt.Add(Time.GameTime);
        }
        // The gap must exceed 0.5 s, so 30 frames are not enough and each play takes 31; five
        // plays use 155 frames and a sixth would need 186.
        Assert.Equal(5, playedAt.Count);   // about 0.52, 1.03, 1.55, 2.07, 2.58 s
        Assert.True(playedAt[0] > 0.5f);
        Assert.All(playedAt.Zip(playedAt.Skip(1)), p => Assert.True(p.Second - p.First > 0.5f));
    }

    [Fact]
    public void The_shared_stamp_moves_while_vibrations_are_off()
    {
        Vibrations = false;
        w.Host.RunSeconds(1.0);
        HapticManager.CallHapticOnRepeat(HapticTypes.Warning, 0.5f);   // passes the limit, plays nothing
        Vibrations = true;
        // 0.25 s after the silent call is still within its 0.5 s limit; the further 0.3 s makes
        // 0.55 and lets the last call through.
        w.Host.RunSeconds(0.25);
        HapticManager.CallHapticOnRepeat(HapticTypes.Failure, 0.5f);   // another kind, same stamp: too early
        Assert.Empty(device.Played);
        w.Host.RunSeconds(0.3);
        HapticManager.CallHapticOnRepeat(HapticTypes.Failure, 0.5f);
        Assert.Equal([HapticPattern.Failure], device.Played);
    }

    [Fact]
    public void The_desktop_device_writes_each_pattern_to_the_debug_log()
    {
        // Replaces the recorder, so the pattern is looked for in the host's log instead.
        w.Host.World.Services.Set<IHaptics>(new LoggingHaptics());
        HapticManager.CallHaptic(HapticTypes.HeavyImpact);
        Assert.Contains("Haptic pattern: HeavyImpact", w.Host.Messages(LogLevel.Debug));
    }
}
