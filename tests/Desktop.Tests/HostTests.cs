/*
 * Exercises the parts of the desktop host that need no window. The letterbox tests compare worked
 * pixel numbers with Letterbox.Fit and ToGame, and the key test compares the engine's enum with
 * DesktopInput.KeyMap. The headless test lets DesktopHost.Run drive the frames and samples the
 * render world from a callback. SpriteNameTests boots a game and matches the picture names in its
 * objects against the built-in names and the PNG files beside the test program.
 */
using Desktop.Hosting;
using Engine;

namespace Desktop.Tests;

public class HostTests
{
    /// <summary>
    /// For 1920 x 1080 the height limits the scale: 1080 / 960 = 1.125, so the width is 607.5,
    /// expected as 608, and each bar is (1920 - 608) / 2 = 656. In the 1 x 1 window the width would
    /// be 0.56, yet the picture still has to be one pixel wide.
    /// </summary>
    public static TheoryData<int, int, Letterbox> Fits => new()
    {
        // window width, height -> picture rectangle inside it (portrait 540 x 960)
        { 540, 960, new Letterbox(0, 0, 540, 960) },
        { 1080, 1920, new Letterbox(0, 0, 1080, 1920) },
        { 1920, 1080, new Letterbox(656, 0, 608, 1080) },     // bars left and right
        { 540, 1200, new Letterbox(0, 120, 540, 960) },       // bars top and bottom
        { 1, 1, new Letterbox(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_picture_keeps_its_shape_in_any_window(int w, int h, Letterbox expected) =>
        Assert.Equal(expected, Letterbox.Fit(w, h, 540, 960));

    [Fact]
    public void Window_pixels_become_game_pixels_from_the_bottom_left()
    {
        var box = Letterbox.Fit(1920, 1080, 540, 960);   // 608 x 1080 at x 656
        // The y axis flips: the top of the window, y 0, is the top of the picture, 1080 up from
        // its bottom edge.
        Assert.Equal(new Vector2(0, 1080), box.ToGame(new Vector2(656, 0)));
        Assert.Equal(new Vector2(304, 540), box.ToGame(new Vector2(960, 540)));
        Assert.Null(box.ToGame(new Vector2(100, 500)));                        // on a bar
        // Clamping pulls x from 100 to the picture's edge at 656, which is game x 0, while y is
        // still flipped: 1080 - 500 = 580.
        Assert.Equal(new Vector2(0, 580), box.ToGame(new Vector2(100, 500), clamp: true));   // a drag past the edge stays on it
    }

    [Fact]
    public void Every_engine_key_has_a_keyboard_key()
    {
        var mapped = DesktopInput.KeyMap.Select(k => k.Key).ToHashSet();
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) Assert.Contains(key, mapped);
        // Equal counts mean that no two engine keys share one Raylib key.
        Assert.Equal(mapped.Count, DesktopInput.KeyMap.Select(k => k.Raylib).Distinct().Count());
    }

    [Fact]
    public void Headless_runs_the_frames_without_a_window()
    {
        var frames = 0;
        (int Renderers, bool Camera, int Particles, bool Headless) seen = default;
        // The callback captures this variable before the host exists; it is read only once Run
        // calls back, after the assignment below.
        DesktopHost host = null!;
        var options = new HostOptions
        {
            Headless = true,
            Frames = 30,
            BeforeFrame = f =>
            {
                frames = f;
                var rw = RenderWorld.Of(host.World!);
                seen = (rw.MeshRenderers.Count, rw.MainCamera is not null, rw.Particles.Count, host.World!.App.IsHeadless);
            },
        };
        host = new DesktopHost(options);
        var code = host.Run(Showcase.BuildList(6));
        Assert.Equal(0, code);
        Assert.Equal(30, frames);
        Assert.True(seen.Renderers >= 36, $"the board's domes are registered for drawing ({seen.Renderers})");
        Assert.True(seen.Camera && seen.Headless && seen.Particles > 0);
    }
}

/// <summary>The pictures the game's screens name are ones the window can draw.</summary>
public class SpriteNameTests
{
    [Fact]
    public void Every_picture_the_screens_name_is_drawn_in_code_or_shipped_in_content()
    {
        using var game = new HeadlessGame(new GameOptions { Level = 1 });
        game.Boot();
        game.Frames(2);
        var shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "sprites"), "*.png").Select(Path.GetFileNameWithoutExtension);
        var known = Desktop.Rendering.SpriteLibrary.BuiltInNames.Concat(shipped).ToHashSet(StringComparer.Ordinal);
        // Inactive objects are included so that pictures on screens hidden at this moment are
        // checked too.
        var images = game.World.FindObjectsOfType<UIImage>(includeInactive: true).Where(i => !string.IsNullOrEmpty(i.Sprite)).ToList();
        Assert.NotEmpty(images);
        var unknown = images.Where(i => !known.Contains(i.Sprite!)).Select(i => $"{i.GameObject.Name}: {i.Sprite}").ToList();
        Assert.True(unknown.Count == 0, $"drawn as plain rectangles: {string.Join(", ", unknown)}");
    }
}
