/*
 * Drives HumanoidePlayer through the real Controller, physics and animator to check walking,
 * turning, slowing down and the two ways a level ends. Hold and Lift each feed one finger state
 * and step one frame, so a loop of 60 calls is one second of play. The constructor builds floor,
 * controller and a default hero, runs a frame, then turns on input and move mode, both of which
 * walking needs. Tests wanting other settings Build a second character, which hears the same
 * controller.
 */
using Engine;
using Kelvra;
using Kelvra.Demo;
using TestSupport;

namespace Kit.Tests;

public class HumanoidTests : IDisposable
{
    // Screen 1000 x 1000 pixels without a camera: normalized = pixel / 1000. The character
    // starts at the origin facing +Z; the finger starts at the centre of the screen.
    const float Dt = 1f / 60f;
    readonly TestHost host;
    readonly Controller controller;
    readonly HumanoidePlayer hero;
    readonly Animator animator;

    public HumanoidTests()
    {
        host = new TestHost();
        host.World.App.ScreenWidth = 1000;
        host.World.App.ScreenHeight = 1000;
        SaveManager.saveContainer = new SaveContainer { noads = true };
        controller = new GameObject("Controller").AddComponent<Controller>();
        // Larger than the longest drag in these tests, 0.1, so the start point stays at the centre
        // and the stick offset is simply finger minus centre.
        controller.maxDistanceStartToDrag = 0.2f;
        var floor = new GameObject("Floor");
        // A box one unit high centred at -0.5 has its top at height 0, where the character's
        // capsule also begins (0.9 - 1.8 / 2).
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
        (hero, animator) = Build(proportional: false, rotationSpeed: 0f);
        host.Frame();
        controller.TouchOnStart();
        hero.SetModeMove();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// The settings are given before attaching. A rotation speed of 0 means turning at once, not
    /// never; JoystickDistance is the offset at which proportional speed reaches MaxSpeed.
    /// </summary>
    static (HumanoidePlayer, Animator) Build(bool proportional, float rotationSpeed, string name = "Hero")
    {
        var go = new GameObject(name);
        go.AddComponent(new CharacterController { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        var model = go.AddChild("Model");
        var animator = model.AddComponent<Animator>();
        model.AddComponent<SkinnedMeshRenderer>();
        var skin = go.AddComponent(new HasSkin { animator = animator });
        var motor = go.AddComponent(new HumanoidePlayer
        {
            skin = skin,
            HasStickProportionalSpeed = proportional,
            RotationSpeed = rotationSpeed,
            MaxSpeed = 3f,
            JoystickDistance = 0.04f,
        });
        return (motor, animator);
    }

    /// <summary>
    /// Takes normalized coordinates. The first call of a gesture is the touch down; later calls at
    /// other places are drags.
    /// </summary>
    void Hold(float x, float y)
    {
        host.Input.Hold(0, new Vector2(x * 1000f, y * 1000f));
        host.Frame();
    }

    void Lift()
    {
        host.Input.Release(0);
        host.Frame();
    }

    [Fact]
    public void Touch_down_walks_at_once_along_the_facing_before_any_drag()
    {
        Hold(0.5f, 0.5f);
        Assert.True(animator.GetBool("isWalking"));
        Assert.True(hero.IsMoving);
        for (var i = 0; i < 59; i++) Hold(0.5f, 0.5f);
        var p = hero.Transform.Position;
        Assert.Equal(0f, p.X, 3);
        // 60 frames at 3 units per second give about 3; the lower bound leaves room for a slightly
        // late start.
        Assert.InRange(p.Z, 2.9f, 3.01f);
        Assert.Equal(1f, animator.GetFloat("walkingSpeed"), 4);
    }

    [Fact]
    public void Screen_right_and_up_map_to_world_x_and_z_and_a_zero_rotation_speed_snaps()
    {
        Hold(0.5f, 0.5f);
        Hold(0.55f, 0.5f);
        Assert.Equal(new Vector3(1, 0, 0), hero.Direction);
        Assert.Equal(1f, Vector3.Dot(hero.Transform.Forward, Vector3.UnitX), 4);
        // Measured from the centre, not from the last finger position, so this is straight up and
        // gives pure +Z.
        Hold(0.5f, 0.6f);
        Assert.Equal(new Vector3(0, 0, 1), hero.Direction);
        Assert.Equal(1f, Vector3.Dot(hero.Transform.Forward, Vector3.UnitZ), 4);
    }

    [Fact]
    public void A_drag_back_onto_the_start_point_keeps_the_direction()
    {
        Hold(0.5f, 0.5f);
        Hold(0.45f, 0.5f);
        // The offset is now zero and has no direction, so the last heading, -X, must be kept
        // rather than normalized into nonsense.
        Hold(0.5f, 0.5f);
        Assert.Equal(new Vector3(-1, 0, 0), hero.Direction);
    }

    /// <summary>
    /// Speed is 3 * offset / 0.04, capped at 3: an offset of 0.02 gives 1.5, and 0.1 gives no more
    /// than 0.04 does. The animator gets the same value as a share of MaxSpeed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.02f, 1.5f)]
    [InlineData(0.04f, 3f)]
    [InlineData(0.1f, 3f)]
    public void Proportional_speed_follows_the_stick_offset(float offset, float speed)
    {
        var (motor, anim) = Build(proportional: true, rotationSpeed: 0f, name: "Proportional");
        host.Frame();
        motor.SetModeMove();
        Hold(0.5f, 0.5f);
        Hold(0.5f + offset, 0.5f);
        Hold(0.5f + offset, 0.5f);
        Assert.True(anim.GetBool("isWalking"));
        Assert.Equal(speed, motor.CurrentSpeed, 4);
        Assert.Equal(speed / 3f, anim.GetFloat("walkingSpeed"), 4);
    }

    [Fact]
    public void After_release_the_speed_eases_out_while_turning_on_toward_the_last_heading()
    {
        var (motor, anim) = Build(proportional: false, rotationSpeed: 2f, name: "Turner");
        host.Frame();
        motor.SetModeMove();
        Hold(0.5f, 0.5f);
        Hold(0.6f, 0.5f);
        Lift();
        Assert.False(anim.GetBool("isWalking"));
        // One frame takes off a share of 10 / 60, leaving 3 * 5 / 6 = 2.5. The animator's
        // walkingSpeed keeps its last value of 1 meanwhile.
        Assert.Equal(3f * (1f - Dt * 10f), motor.CurrentSpeed, 4);
        Assert.Equal(1f, anim.GetFloat("walkingSpeed"), 4);
        var before = Vector3.Dot(motor.Transform.Forward, Vector3.UnitX);
        host.Frames(10);
        Assert.True(Vector3.Dot(motor.Transform.Forward, Vector3.UnitX) > before);
        // At 5/6 per frame, ten more frames leave about 0.4, so the character is still coasting
        // while it turns. After 60 further frames next to nothing remains.
        Assert.InRange(motor.CurrentSpeed, 0.1f, 3f * (1f - Dt * 10f));
        host.Frames(60);
        Assert.True(motor.CurrentSpeed < 1e-3f);
    }

    [Fact]
    public void Turning_is_a_slerp_by_frame_time_times_rotation_speed()
    {
        var (motor, _) = Build(proportional: false, rotationSpeed: 3f, name: "Slerper");
        host.Frame();
        motor.SetModeMove();
        Hold(0.5f, 0.5f);
        Hold(0.6f, 0.5f);   // heading +X, 90 degrees away: one frame of turning
        // The share is 3 / 60 = 0.05, so one frame turns about 4.5 of the 90 degrees.
        var expected = Quaternion.Slerp(Quaternion.Identity, Rotation.LookRotation(Vector3.UnitX), Dt * 3f);
        Assert.True(Rotation.Angle(expected, motor.Transform.Rotation) < 0.5f);
    }

    [Fact]
    public void Game_end_clears_the_action_and_void_mode_stops_the_character()
    {
        Hold(0.5f, 0.5f);
        hero.SetModeVoid();
        var p = hero.Transform.Position;
        Hold(0.5f, 0.5f);
        Assert.Equal(p.Z, hero.Transform.Position.Z, 5);
        Assert.False(hero.HasAction);

        // Walking again, then the game ends while the finger is still down: the character stops.
        new GameObject("Session").AddComponent<GameManager>();
        // Move mode has to be set again, since void mode cleared the action and a touch alone does
        // not bring it back.
        hero.SetModeMove();
        Hold(0.5f, 0.5f);
        Assert.True(hero.Transform.Position.Z > p.Z);
        GameManager.Instance!.EndGame(true);
        Assert.False(hero.HasAction);
        // Taken again after the end, so the frames that follow are compared with where the
        // character stood when the game stopped.
        p = hero.Transform.Position;
        Hold(0.5f, 0.5f);
        Hold(0.5f, 0.5f);
        Assert.Equal(p.Z, hero.Transform.Position.Z, 5);
    }

    [Fact]
    public void An_enemy_contact_ends_the_game_once_and_freezes_the_character()
    {
        var ends = new List<bool>();
        new GameObject("Session").AddComponent<GameManager>();
        GameManager.OnGameEnd += ends.Add;
        var wall = new GameObject("Big Enemy Wall");
        // The wall's near face is at Z 1, so a capsule of radius 0.4 touches it near Z 0.6, well
        // within the second walked.
        wall.Transform.Position = new Vector3(0f, 1f, 1.5f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 1f) });
        host.Frame();
        Hold(0.5f, 0.5f);
        for (var i = 0; i < 60; i++) Hold(0.5f, 0.5f);
        Assert.Equal([false], ends);
        var rotation = hero.Transform.Rotation;
        var position = hero.Transform.Position;
        // Dragging to the right would snap an active character to +X, so an unchanged rotation
        // shows that steering is off too.
        Hold(0.6f, 0.5f);
        Hold(0.6f, 0.5f);
        Assert.Equal(rotation, hero.Transform.Rotation);
        Assert.Equal(position.Z, hero.Transform.Position.Z, 5);
        // A second defeat must not raise the end event again.
        hero.Defeat();
        Assert.Equal([false], ends);
    }

    [Fact]
    public void A_case_different_name_is_no_enemy()
    {
        var ends = new List<bool>();
        new GameObject("Session").AddComponent<GameManager>();
        GameManager.OnGameEnd += ends.Add;
        var wall = new GameObject("enemy wall");
        wall.Transform.Position = new Vector3(0f, 1f, 1.5f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 1f) });
        host.Frame();
        for (var i = 0; i < 60; i++) Hold(0.5f, 0.5f);
        Assert.Empty(ends);
        // The wall still blocks the way as an ordinary obstacle; only the match on the name, which
        // is case-sensitive, fails.
        Assert.True(hero.Transform.Position.Z < 1.5f);
    }

    [Fact]
    public void Entering_a_finish_trigger_completes_the_level()
    {
        var ends = new List<bool>();
        new GameObject("Session").AddComponent<GameManager>();
        GameManager.OnGameEnd += ends.Add;
        var finish = new GameObject("Line") { Tag = "Finish" };
        finish.Transform.Position = new Vector3(0f, 1f, 1.5f);
        // A trigger does not block, so the character walks into it. The Finish tag, not the name,
        // makes it end the level with true.
        finish.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 0.5f), IsTrigger = true });
        host.Frame();
        for (var i = 0; i < 60; i++) Hold(0.5f, 0.5f);
        Assert.Equal([true], ends);
        Assert.False(hero.CharacterController!.Enabled);
    }

    [Fact]
    public void Destroyed_character_no_longer_listens()
    {
        Hold(0.5f, 0.5f);
        Lift();
        EngineObject.Destroy(hero.GameObject);
        // Lets the destruction take effect before new touches arrive. The first gesture had no
        // drag, so Direction is still zero and a handler left behind would set it to +X below.
        host.Frame();
        Hold(0.5f, 0.5f);
        Hold(0.6f, 0.5f);
        Assert.Equal(Vector3.Zero, hero.Direction);
    }
}
