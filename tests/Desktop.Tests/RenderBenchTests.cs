using Desktop.Bench;
using Engine;

namespace Desktop.Tests;

public class RenderBenchTests
{
    /// <summary>The race view is the camera close over the course, whether or not a second view is added; the other cases look at every dome from far above.</summary>
    [Theory]
    [InlineData(true, false, 14f, -9.5f)]
    [InlineData(true, true, 14f, -9.5f)]
    [InlineData(false, false, 87.2f, 6.8f)]
    public void Each_case_puts_the_main_camera_where_its_view_needs_it(bool raceView, bool duel, float height, float back)
    {
        var world = new World(1);
        world.MakeCurrent();
        RenderBench.Build(new RenderBench.Case("case", 2500, false, raceView, Duel: duel));
        var main = EngineObject.FindObjectsOfType<Camera>().Single(c => c.CompareTag(Camera.MainCameraTag));
        Assert.Equal(height, main.Transform.Position.Y, 0.05f);
        Assert.Equal(back, main.Transform.Position.Z, 0.05f);
        world.Dispose();
    }
}
