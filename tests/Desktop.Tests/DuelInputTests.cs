/*
 * Runs a two-player duel headless, with scripted keys or gamepad axes as its only steering. Each
 * frame a RaceAutopilot decides a direction for each player, Push writes it into the shared
 * ScriptedDevices, and the game then advances one frame, reading it back through DesktopInput. The
 * loop stops when OnGameEnd fires or the frame budget runs out, after which the placings and the
 * end screen are checked.
 */
using Desktop.Hosting;
using Engine;
using Kelvra;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// Whole couch duels through the window's devices, headless: two people steer, on the keyboard
/// (W A S D and the arrows) or on two gamepads, as two computer brains would push them, to the end screen.
/// </summary>
public class DuelInputTests
{
    /// <summary>
    /// How far a direction must lean along an axis before that axis's key is held. With 0.38, (0.9,
    /// 0.43) holds both right and up, while (0.95, 0.3) holds right alone.
    /// </summary>
    const float Lean = 0.38f;

    static void Push(ScriptedDevices dev, bool pads, bool second, Vector2 d)
    {
        if (pads)
        {
            var axes = second ? dev.SecondAxes : dev.Axes;
            axes[GamepadAxis.LeftX] = d.X;
            axes[GamepadAxis.LeftY] = -d.Y;   // raylib's stick Y grows downward
            return;
        }
        KeyboardKey[] keys = second ? [KeyboardKey.Right, KeyboardKey.Left, KeyboardKey.Up, KeyboardKey.Down] : [KeyboardKey.D, KeyboardKey.A, KeyboardKey.W, KeyboardKey.S];
        bool[] held = [d.X > Lean, d.X < -Lean, d.Y > Lean, d.Y < -Lean];
        // Held keeps its keys between frames, so a key no longer wanted has to be removed or the
        // player would go on steering that way.
        for (var i = 0; i < 4; i++)
            if (held[i]) dev.Held.Add(keys[i]); else dev.Held.Remove(keys[i]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_duel_steered_on_the_keys_or_on_two_pads_reaches_the_end_screen_with_both_places(bool pads)
    {
        var dev = new ScriptedDevices { GamepadAvailable = pads, SecondGamepadAvailable = pads };
        var devices = new DesktopInput(() => Letterbox.Fit(540, 960, 540, 960), dev);
        var keys = new DuelKeyboard(new KeyboardFinger());
        using var g = new HeadlessGame(new GameOptions { Level = 3, Players = 2 }, seed: 4, inputFilter: i => new CompositeInput(i, devices, keys));
        g.Boot();
        Assert.True(g.RunUntil(() => FizzoSecondPlayer.Instance is not null && FizzoLevel.Instance is { HasProgress: true }, 600));
        var ended = false;
        void OnEnd(bool success) => ended = true;
        // Subscribed before the start so that the end can't be missed; the event is static, so the
        // finally block takes the handler off again.
        GameManager.OnGameEnd += OnEnd;
        try
        {
            GameManager.Instance!.StartGame();
            var brains = new[] { new RaceAutopilot(), new RaceAutopilot() };
            brains[0].Reset(11);
            brains[1].Reset(12);
            // 240 * 60 = 14,400 frames, four minutes at 60 frames a second, bounds a duel that
            // never ends.
            for (var frame = 0; frame < 240 * 60 && !ended; frame++)
            {
                var manager = BubblesManager.Instance!;
                FizzoPlayer[] people = [FizzoPlayer.Instance!, FizzoSecondPlayer.Instance!];
                for (var p = 0; p < 2; p++) Push(dev, pads, p == 1, brains[p].Decide(people[p], manager, (float)Time.GameTime));
                g.Frames(1);
            }
        }
        finally { GameManager.OnGameEnd -= OnEnd; }

        Assert.True(ended, "the duel did not end within four minutes");
        var level = FizzoLevel.Instance!;
        Assert.Equal(2, level.PlayersArrived);
        Assert.True(level.PlaceOf(FizzoPlayer.Instance) > 0 && level.PlaceOf(FizzoSecondPlayer.Instance) > 0);
        g.Frames(3);
        Assert.True(UIManager.Instance!.endScreen!.ParentObject.ActiveSelf, "the end screen is not up");
    }
}
