/*
 * Checks when routines resume and what ends them. Runner's Waits passes through a frame wait, a
 * game-time wait and a nested routine with a real-time wait, logging the frame number after each.
 * The tests start it, advance the host and compare the whole log, so both the order and the exact
 * frame matter.
 */
using System.Collections;
using TestSupport;

namespace Engine.Tests;

public class RoutineTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> Log = [];
        /// <summary>
        /// Runs up to its first yield inside StartRoutine, which is why the log begins with start@0
        /// before any frame.
        /// </summary>
        public IEnumerator Waits()
        {
            Log.Add($"start@{Time.FrameCount}");
            yield return null;
            Log.Add($"frame@{Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            Log.Add($"game@{Time.FrameCount}");
            // Yielding another enumerator runs it to its end first. The outer routine then goes on
            // in the same frame, 37 for both entries.
            yield return Inner();
            Log.Add($"after-inner@{Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            yield return new WaitForSecondsRealtime(0.1f);
            Log.Add($"inner@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Waits_resume_at_the_right_frame()
    {
        using var t = new TestHost();
        var r = new GameObject("r").AddComponent<Runner>();
        var routine = r.StartRoutine(r.Waits());
        t.Frames(60);
        // 60 fps: half a game second is 30 frames, a tenth of a real second 6 more.
        Assert.Equal(["start@0", "frame@1", "game@31", "inner@37", "after-inner@37"], r.Log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Time_scale_slows_game_waits_but_not_real_ones()
    {
        using var t = new TestHost();
        Time.TimeScale = 0f;
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartRoutine(r.Waits());
        t.Frames(120);
        // At time scale 0 the half-second game wait never ends, so nothing behind it is reached.
        Assert.Equal(["start@0", "frame@1"], r.Log);
    }

    [Theory]
    [InlineData("destroy", new[] { "start@0", "frame@1" })]   // destroyed at the end of frame 1
    [InlineData("deactivate", new[] { "start@0" })]
    [InlineData("stop", new[] { "start@0" })]
    public void Routines_stop_with_their_owner(string how, string[] expected)
    {
        using var t = new TestHost();
        var r = new GameObject("r").AddComponent<Runner>();
        var routine = r.StartRoutine(r.Waits());
        switch (how)
        {
            // Destroy takes effect at the end of the frame, so the routine still resumes once in
            // frame 1. The other two cases act at once.
            case "destroy": EngineObject.Destroy(r.GameObject); break;
            case "deactivate": r.GameObject.SetActive(false); break;
            case "stop": r.StopRoutine(routine); break;
        }
        t.Frames(60);
        Assert.Equal(expected, r.Log);
        // IsDone is also true for a routine that was cut short, not just for one that ran to its
        // end.
        Assert.True(routine.IsDone);
        Assert.Equal(0, t.World.Routines.Count);
    }
}
