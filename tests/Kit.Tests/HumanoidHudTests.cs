/*
 * Checks touch control of the humanoid character with the interface attached: the drawn stick that
 * copies the gesture, and the two on-screen joysticks of the first-person mode. A test builds a
 * Scene, whose callback to ScreenRig creates the controller, floor, hero and stick graphics, and
 * which then starts the game. Hold puts a finger down and runs one frame, so repeated calls make
 * time pass. Releasing a finger is a separate call that shows its effect once a further frame has
 * run.
 */
using Engine;
using Kelvra;
using Kelvra.Demo;

namespace Kit.Tests;

/// <summary>The motor with the real upper HUD: the stick picture mirrors the gesture, the twin sticks drive the first-person mode.</summary>
public class HumanoidHudTests
{
    // Screen 1080 x 1920: interface units equal pixels.
    sealed class Scene : IDisposable
    {
        public readonly ScreenRig Rig;
        /// <summary>
        /// Filled in by the callback given to ScreenRig, like Stick, so neither can be used before
        /// the rig is built.
        /// </summary>
        public HumanoidePlayer Hero = null!;
        public ScreenHUDHigh.VirtualStick Stick = null!;

        public Scene(bool firstPerson)
        {
            Rig = new ScreenRig(r =>
            {
                new GameObject("Input").AddComponent<Controller>().maxDistanceStartToDrag = 0.3f;
                var floor = new GameObject("Floor");
                // The box is 1 high and centred at -0.5, which puts its top face at y = 0, under
                // the hero's feet.
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
                var go = new GameObject("Hero");
                go.AddComponent(new CharacterController { Center = new Vector3(0f, 1f, 0f) });
                var animator = go.AddChild("Model").AddComponent<Animator>();
                // The inner AddComponent runs first, so the motor already has its skin and
                // animator when it is attached.
                Hero = go.AddComponent(new HumanoidePlayer { skin = go.AddComponent(new HasSkin { animator = animator }), RotationSpeed = 0f });

                Stick = r.High.virtualStick;
                var root = r.High.ParentObject.AddChild("Stick");
                Stick.virtualStick = root;
                Stick.canvasGroup = root.AddComponent<CanvasGroup>();
                var stickBase = root.AddChild("Base");
                // With the anchor at zero, the anchored position can be compared directly with
                // finger pixels.
                Stick.virtualStickTransform = stickBase.AddComponent<RectTransform>().SetAnchor(Vector2.Zero);
                Stick.virtualStickTransform.SizeDelta = new(300, 300);
                Stick.stickTransform = stickBase.AddChild("Knob").AddComponent<RectTransform>();
                r.High.gameSettings.showVirtualStick = true;

                if (!firstPerson) return;
                r.High.gameSettings.forceFpsCamera = true;
                r.High.fpsTwinSticks.joystickL = Joystick(r.High, "Left", new Vector2(300, 600));
                r.High.fpsTwinSticks.joystickR = Joystick(r.High, "Right", new Vector2(780, 600));
            });
            Rig.Game.StartGame();
        }

        static Joystick Joystick(ScreenHUDHigh hud, string name, Vector2 centre)
        {
            var go = hud.ParentObject.AddChild(name);
            var rect = go.AddComponent<RectTransform>().SetAnchor(Vector2.Zero);
            rect.SizeDelta = new(400, 400);
            rect.AnchoredPosition = centre;
            return go.AddComponent<Joystick>();
        }

        public void Hold(int finger, float px, float py)
        {
            Rig.Host.Input.Hold(finger, new Vector2(px, py));
            Rig.Host.Frame();
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_hud_stick_mirrors_touch_start_drag_and_release()
    {
        using var s = new Scene(firstPerson: false);
        s.Hold(0, 540, 960);
        Assert.Equal(1f, s.Stick.canvasGroup!.Alpha);
        Assert.Equal(new Vector2(540, 960), s.Stick.virtualStickTransform!.AnchoredPosition);
        s.Hold(0, 640, 960);
        // The finger is 640 - 540 = 100 pixels from its start, well under the 0.3 drag limit, so
        // the base stays put and the knob carries the whole offset.
        Assert.True(Vector2.Distance(new Vector2(100, 0), s.Stick.stickTransform!.AnchoredPosition) < 1e-2f);
        s.Rig.Host.Input.Release(0);
        s.Rig.Host.Frame();
        Assert.Equal(0.5f, s.Stick.canvasGroup.Alpha);
        // A release does not leave the base under the last touch: it moves to its resting place
        // and the knob is centred on it again.
        Assert.True(Vector2.Distance(new Vector2(540, 528), s.Stick.virtualStickTransform.AnchoredPosition) < 1e-2f);
        Assert.Equal(Vector2.Zero, s.Stick.stickTransform.AnchoredPosition);
    }

    [Fact]
    public void The_start_point_following_the_finger_moves_the_hud_stick_base()
    {
        using var s = new Scene(firstPerson: false);
        s.Hold(0, 540, 960);
        s.Hold(0, 540, 960 + 0.5f * 1920);
        // The start point is 0.3 below the finger (normalized), so 0.2 above where it began.
        Assert.True(Vector2.Distance(new Vector2(540, 960 + 0.2f * 1920), s.Stick.virtualStickTransform!.AnchoredPosition) < 1e-2f);
    }

    [Fact]
    public void First_person_mode_walks_with_the_left_stick_and_turns_with_the_right_one()
    {
        using var s = new Scene(firstPerson: true);
        // Left stick fully right: the hero walks sideways, toward its right (+X), at full speed.
        for (var i = 0; i < 60; i++) s.Hold(0, 500, 600);
        // The stick is 400 wide and centred at x = 300, so a finger at 300 + 200 = 500 is exactly
        // full deflection.
        Assert.Equal(1f, s.Rig.High.fpsTwinSticks.joystickL!.Horizontal, 3);
        Assert.True(s.Hero.IsMoving);
        var p = s.Hero.Transform.Position;
        Assert.InRange(p.X, 2.9f, 3.05f);
        Assert.Equal(0f, p.Z, 2);
        // The hero still faces +Z after moving along +X, so the left stick moves it without
        // turning it.
        Assert.Equal(1f, Vector3.Dot(s.Hero.Transform.Forward, Vector3.UnitZ), 4);
        // No frame runs here; the release is seen in the same frame as the first press of finger
        // 1.
        s.Rig.Host.Input.Release(0);
        // Right stick fully right for half a second (the stick takes the press after the motor's
        // frame, so one frame more): a 60-degree turn.
        for (var i = 0; i < 31; i++) s.Hold(1, 980, 600);
        // Taking X before Z measures the angle from +Z, positive toward +X, so a turn to the right
        // gives a positive yaw.
        var yaw = MathF.Atan2(s.Hero.Transform.Forward.X, s.Hero.Transform.Forward.Z) * Mathf.Rad2Deg;
        Assert.Equal(60f, yaw, 1);
    }
}
