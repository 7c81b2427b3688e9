/*
 * Checks the blink animation in two parts: the ping-pong function on plain numbers, then the
 * component driving a label's alpha in a running world.
 */
using Engine;
using Kelvra;

namespace Kit.Tests;

public class UIIdleAnimationTests
{
    /// <summary>
    /// The wave repeats every 2: 3.25 wraps to 1.25 and falls to 2 - 1.25 = 0.75, while -0.5 wraps
    /// to 1.5 and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(3.25f, 0.75f)]
    [InlineData(-0.5f, 0.5f)]
    public void Ping_pong_rises_and_falls_between_0_and_1(float v, float expected) =>
        Assert.Equal(expected, UIIdleAnimation.PingPong(v), 5);

    [Fact]
    public void The_label_keeps_its_colour_and_blinks_its_alpha()
    {
        using var rig = new ScreenRig();
        var go = new GameObject("Blink");
        var label = go.AddComponent<UIText>();
        label.Color = new Color(1f, 0.5f, 0f, 1f);
        // Kept inactive until label and curve are assigned, so the component is first enabled
        // fully configured.
        go.SetActive(false);
        var blink = go.AddComponent<UIIdleAnimation>();
        blink.textToBlink = label;
        // An identity curve, so the alpha equals the value fed into it.
        blink.curve = AnimationCurve.Linear(0f, 0f, 10f, 10f);
        go.SetActive(true);
        rig.Host.RunSeconds(0.5);
        Assert.Equal(new Color(1f, 0.5f, 0f, Time.GameTime - 2f * MathF.Floor(Time.GameTime / 2f)), label.Color);
    }
}
