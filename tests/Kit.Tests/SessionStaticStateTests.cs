/*
 * Pins down how StaticState.ResetAll treats its list: a method registered twice runs once, and a
 * reset that throws does not keep later ones from running, yet its error still reaches the caller.
 */
using Kelvra;

namespace Kit.Tests;

public class SessionStaticStateTests
{
    static int counter;
    /// <summary>
    /// Being static, it gives equal delegates at both registrations, so the second can be
    /// recognised as a repeat.
    /// </summary>
    static void Bump() => counter++;

    [Fact]
    public void ResetAll_runs_each_registered_reset_once_and_survives_a_failing_one()
    {
        counter = 0;
        var ran = new List<string>();
        StaticState.Register(Bump);
        StaticState.Register(Bump);
        var armed = true;   // registrations stay for the whole test run: fail only in this test
        Action failing = () => { if (!armed) return; ran.Add("failing"); throw new InvalidOperationException("boom"); };
        Action after = () => ran.Add("after");
        StaticState.Register(failing);
        StaticState.Register(after);

        var e = Assert.Throws<InvalidOperationException>(StaticState.ResetAll);
        armed = false;
        Assert.Contains("boom", e.Message);
        Assert.Equal(1, counter);
        Assert.Equal(["failing", "after"], ran);
    }
}
