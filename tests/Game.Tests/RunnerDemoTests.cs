/*
 * Plays the runner demo from boot to reset in a headless host, with the clock driven by the tests.
 * The first class loads the demo scene alone, where the run starts and resets by itself; the
 * second loads the full build list, where the start and end screens wait for input. Both
 * constructors point the content folder variable at the repository before the host exists, and
 * Dispose puts the old value back after the host is gone. Later checks depend on the time used up
 * by earlier ones in the same test.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// The content override is an environment variable and so belongs to the whole process. xUnit runs
/// the tests of one collection one after another.
/// </summary>
[Collection(ProcessSettings.Name)]
public class RunnerDemoTests : IDisposable
{
    readonly TestHost host;
    readonly RecordingHaptics haptics = new();
    readonly RecordingAudioOutput audio = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// override. If it is null, setting it again in Dispose removes the variable.
    /// </summary>
    readonly string? contentBefore = Environment.GetEnvironmentVariable(ContentFolder.OverrideVariable!);

    public RunnerDemoTests()
    {
        // The demo reads the shipped sound table and pool settings from the repository's content.
        Environment.SetEnvironmentVariable(ContentFolder.OverrideVariable!, Path.GetDirectoryName(ShippedLevelTests.RepoContent("settings")));
        host = new TestHost([RunnerDemoScene.Create()]);
        // The recorders go in before Boot, so that the demo already finds them when its scene
        // starts.
        host.World.Services.Set<IHaptics>(haptics);
        host.World.Services.Set<IAudioOutput>(audio);
        host.Host.Boot();
        host.Frame();
    }

    public void Dispose()
    {
        host.Dispose();
        Environment.SetEnvironmentVariable(ContentFolder.OverrideVariable!, contentBefore);
    }

    static RunnerDemo Demo => RunnerDemo.Instance!;

    [Fact]
    public void The_demo_boots_headless_starts_by_itself_and_the_runner_runs_forward_followed_by_its_camera()
    {
        Assert.Empty(host.Messages(LogLevel.Error));
        Assert.Equal(RunnerDemo.Phase.Ready, Demo.State);
        host.RunSeconds(RunnerDemo.AutoStartSeconds + 0.1);
        Assert.Equal(RunnerDemo.Phase.Running, Demo.State);
        host.RunSeconds(2);
        var runner = Demo.Runner!;
        // Two seconds at 9 units give 18, plus up to 0.9 for the 0.1 seconds run past the
        // automatic start.
        Assert.InRange(runner.Transform.Position.Z, 15f, 20f);   // 9 units a second
        Assert.True(runner.isMoving);
        Assert.Equal(2, Demo.Pickups);                            // the two tokens on the centre line
        Assert.Equal(2, audio.Played.Count(p => p.Clip.Name == "coin"));
        var camera = Camera.Main!;
        Assert.InRange(camera.Transform.Position.Z, runner.Transform.Position.Z - 10f, runner.Transform.Position.Z - 7f);
        Assert.True(Kelvra.Demo.LevelDemo.Instance!.Progression > 0.1f);
    }

    [Fact]
    public void Running_straight_ends_in_a_ragdoll_fall_and_the_course_is_built_again()
    {
        // The obstacle is reached after roughly 7 seconds of running. The limit of 720 also covers
        // the wait before the start.
        host.RunUntil(() => Demo.State == RunnerDemo.Phase.Ended, 60 * 12);
        // Keeps the fallen runner, because Demo.Runner refers to a different object once the
        // course is rebuilt.
        var fallen = Demo.Runner!;
        Assert.True(fallen.IsRagdoll);
        Assert.InRange(fallen.Transform.Position.Z, 60f, 66f);   // the obstacle in the middle of the track
        var torso = fallen.ragdollParts[0].rigidbody!;
        Assert.False(torso.IsKinematic);
        host.RunSeconds(RunnerDemo.AfterFallSeconds + 0.1);
        Assert.Equal(RunnerDemo.Phase.Ready, Demo.State);
        Assert.NotSame(fallen, Demo.Runner);
        Assert.Equal(0f, Demo.Runner!.Transform.Position.Z);
        Assert.Empty(host.Messages(LogLevel.Error));
        Assert.Empty(host.Messages(LogLevel.Warning));
    }

    [Fact]
    public void At_the_finish_the_runner_arrives_and_a_coin_burst_is_credited_and_flown_to_the_corner()
    {
        host.RunSeconds(RunnerDemo.AutoStartSeconds + 0.1);
        var coinsBefore = SaveManager.saveContainer.progression.coins;
        // From 8 units before the finish the runner needs less than a second at speed 9, well
        // inside the limit of 120.
        Demo.Runner!.Transform.Position = new Vector3(0f, 0f, RunnerCourse.FinishZ - 8f);   // past the obstacles
        host.RunUntil(() => Demo.State == RunnerDemo.Phase.Ended, 120);
        Assert.True(Demo.Runner.IsArrived);
        Assert.Equal(HapticPattern.Success, haptics.Played[0]);
        Assert.Equal((int)RunnerDemo.FinishCoins, CoinManager.listCoins.Count);
        host.RunSeconds(1.1);   // the camera has swung round the runner
        Assert.True(Vector3.Distance(Demo.Runner.Transform.Position + RunnerDemo.FinishCameraOffset, Camera.Main!.Transform.Position) < 1e-3f);
        host.RunSeconds(0.2);
        // The coins are credited 1.3 seconds after the end of the run. The flight goes on, and the
        // light buzzes, one for each coin, are counted 1.3 seconds later.
        Assert.Equal(coinsBefore + RunnerDemo.FinishCoins, SaveManager.saveContainer.progression.coins);
        host.RunSeconds(1.3);
        Assert.Equal((int)RunnerDemo.FinishCoins, haptics.Played.Count(p => p == HapticPattern.LightImpact));
        host.RunSeconds(1.5);
        Assert.Equal(RunnerDemo.Phase.Ready, Demo.State);   // reset after the win: a new run
        Assert.True(Camera.Main!.Transform.LocalPosition.Length() < 1e-4f);   // back at rest in its rig
        Assert.Empty(host.Messages(LogLevel.Error));
        Assert.Empty(host.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Keys_two_and_three_hand_the_view_to_virtual_cameras_and_one_gives_it_back_to_the_follow_rig()
    {
        host.RunSeconds(RunnerDemo.AutoStartSeconds + 1);
        var runner = Demo.Runner!;
        host.Input.Tap(Key.Digit2);
        host.Frames(2);
        var camera = Camera.Main!;
        // Zero decimals compares the heights as whole units, which leaves room for a small
        // remaining camera movement.
        Assert.Equal(runner.Transform.Position.Y + RunnerDemoScene.OverviewOffset.Y, camera.Transform.Position.Y, 0);
        host.Input.Tap(Key.Digit3);
        host.Frames(30);
        Assert.InRange(camera.Transform.Position.X, runner.Transform.Position.X + 9f, runner.Transform.Position.X + 12f);
        host.Input.Tap(Key.Digit1);
        host.Frames(2);
        // A local position of zero means that the camera sits at its rest place in the follow rig
        // again, wherever the runner has got to.
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);
    }
}

/// <summary>
/// Runs the demo together with its interface. The phases are the same, but a key press starts the
/// run and the collect handler triggers the reset.
/// </summary>
public class RunnerDemoInterfaceTests : IDisposable
{
    readonly TestHost host;
    readonly string? contentBefore = Environment.GetEnvironmentVariable(ContentFolder.OverrideVariable!);

    public RunnerDemoInterfaceTests()
    {
        Environment.SetEnvironmentVariable(ContentFolder.OverrideVariable!, Path.GetDirectoryName(ShippedLevelTests.RepoContent("settings")));
        host = new TestHost(RunnerDemoScene.BuildList());
        host.Host.Boot();
        host.Frames(2);
    }

    public void Dispose()
    {
        host.Dispose();
        Environment.SetEnvironmentVariable(ContentFolder.OverrideVariable!, contentBefore);
    }

    [Fact]
    public void With_the_interface_the_start_screen_starts_the_run_and_the_hud_bar_shows_the_progress()
    {
        Assert.True(RunnerDemo.HasInterface);
        var demo = RunnerDemo.Instance!;
        host.RunSeconds(3);
        Assert.Equal(RunnerDemo.Phase.Ready, demo.State);   // the start screen waits for its tap
        host.Input.Tap(Key.Space);
        host.RunUntil(() => demo.State == RunnerDemo.Phase.Running, 60 * 5);
        host.RunSeconds(3);
        var bar = UIManager.Instance!.hudHighScreen!.progressionBar;
        Assert.True(bar.progressBar!.ActiveInHierarchy);
        // Three seconds at 9 units a second is about 27 units of the course. The next check ties
        // the bar to the level's own progress value.
        Assert.InRange(bar.progressBarImage!.FillAmount, 0.15f, 0.35f);
        Assert.Equal(Kelvra.Demo.LevelDemo.Instance!.Progression, bar.progressBarImage.FillAmount, 4);

        host.RunUntil(() => demo.State == RunnerDemo.Phase.Ended, 60 * 10);   // the fall
        // Waits longer than the delay that rebuilds the course when there is no interface, to show
        // that here the phase stays at Ended.
        host.RunSeconds(RunnerDemo.AfterFallSeconds + 1);
        Assert.Equal(RunnerDemo.Phase.Ended, demo.State);                    // the end screen waits for its collect press
        Assert.True(UIManager.Instance.endScreen!.ParentObject.ActiveInHierarchy);
        var fallen = demo.Runner;
        UIManager.Instance.endScreen.OnClickCollectEndScreen();   // what the collect button does
        host.RunUntil(() => demo.State == RunnerDemo.Phase.Ready, 60 * 8);
        Assert.NotSame(fallen, demo.Runner);                          // the reset built a fresh course
        Assert.Empty(host.Messages(LogLevel.Error));
    }
}
