/*
 * Checks curve evaluation on curves built in memory: values are clamped outside the keys, keys
 * come out sorted by time, and the segments bend by their tangents.
 */
namespace Engine.Tests;

public class AnimationCurveTests
{
    /// <summary>
    /// NaN is neither before nor after a key, so its row pins a defined result: the first value, 0,
    /// and not NaN.
    /// </summary>
    public static TheoryData<float, float> PopCurve => new()
    {
        { -1f, 0f }, { 0f, 0f }, { 0.5f, 0.5f }, { 1f, 1f }, { 2f, 1f }, { float.NaN, 0f },
    };

    [Theory, MemberData(nameof(PopCurve))]
    public void A_line_holds_its_end_values_outside_its_keys(float t, float expected)
    {
        var line = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Equal(expected, line.Evaluate(t), 5);
    }

    [Fact]
    public void Segments_pass_through_every_key_and_follow_the_tangents()
    {
        // An overshooting pop: 0 -> 1.2 at 0.6 -> 1 at 1, keys added out of order.
        var pop = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.6f, 1.2f));
        Assert.Equal([0f, 0.6f, 1f], [pop[0].Time, pop[1].Time, pop[2].Time]);
        Assert.Equal(1.2f, pop.Evaluate(0.6f), 5);
        Assert.Equal(1f, pop.Evaluate(1f), 5);
        Assert.True(pop.Evaluate(0.05f) > 0f && pop.Evaluate(0.3f) < 1.2f);
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // Flat tangents make the start slower than a line: a cubic with level ends gives 3·0.01 -
        // 2·0.001 = 0.028 at 0.1.
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }
}
