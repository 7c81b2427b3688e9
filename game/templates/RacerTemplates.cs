using Engine;
using Kelvra.Demo;

/// <summary>
/// Builds a racer of a level: a character controller, a humanoid model in the racer's colour
/// with its animator, a particle trail, and the racer component (the player's or a computer's)
/// with the motor values of the level file. Computer racers are named with "Enemy", the
/// marker the motor treats as an enemy.
/// </summary>
public static class RacerTemplates
{
    public const string PlayerName = "Player";
    public const string SecondPlayerName = "Player 2";
    public const string PlayerTag = "Player";
    public const string ComputerName = HumanoidePlayer.EnemyMarker;
    public const string ComputerTag = "Enemy";

    public const float ControllerRadius = 0.4f;
    public const float ControllerHeight = 1.8f;

    /// <summary>
    /// Racers stand at <see cref="FizzoCharacter.StandHeight"/>; the capsule and the model are
    /// lifted by the same amount so that their feet rest on a floor whose top is at height 0,
    /// where the bubbles sit.
    /// </summary>
    public const float FeetLift = -FizzoCharacter.StandHeight;

    /// <summary>Creates the racer under <paramref name="parent"/>, at the level file's position for it, facing its heading (degrees about +Y).</summary>
    /// <param name="secondPlayer">Makes a player racer the second player of a couch duel.</param>
    public static GameObject Create(Transform parent, RacerData data, bool secondPlayer = false)
    {
        var isPlayer = data.Kind == RacerKind.Player;
        var go = new GameObject(isPlayer ? secondPlayer ? SecondPlayerName : PlayerName : ComputerName) { Tag = isPlayer ? PlayerTag : ComputerTag };
        go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(data.Position, Rotation.Euler(0f, data.Heading, 0f));

        go.AddComponent(new CharacterController
        {
            Radius = ControllerRadius,
            Height = ControllerHeight,
            Center = new Vector3(0f, FeetLift + ControllerHeight / 2f, 0f),
        });

        var model = go.AddChild("Skin", null, new Vector3(0f, FeetLift, 0f));
        var animator = model.AddComponent(new Animator());
        SkinnedMeshRenderer? body = null;
        model.AddChild("Body", b => body = b.AddComponent(new SkinnedMeshRenderer { Color = data.Color, PoseDriver = new RacePoses() }));

        var trail = go.AddChild("WalkingParticle", null, new Vector3(0f, FeetLift + 0.1f, 0f)).AddComponent(WalkingTrail(data.Color));
        trail.Reserve(trail.MaxParticles);

        var hasSkin = go.AddComponent(new HasSkin { animator = animator });
        go.AddComponent(new CharacterSkinsSelection
        {
            player = hasSkin,
            skins = [new Skins { parent = model.Transform }],
        });

        FizzoCharacter racer = !isPlayer ? new FizzoIA() : secondPlayer ? new FizzoSecondPlayer() : new FizzoPlayer();
        racer.skin = hasSkin;
        racer.walkingParticle = trail;
        racer.BubbleColor = data.Color;
        racer.MaxSpeed = data.MaxSpeed;
        racer.RotationSpeed = data.RotationSpeed;
        go.AddComponent(racer);
        // Only computer racers are ever knocked out; they show it.
        if (!isPlayer) StunnedLook.AddTo(go, racer, body!);
        return go;
    }

    /// <summary>Small puffs left behind the running racer, in its colour.</summary>
    static ParticleSystem WalkingTrail(Color color) => new()
    {
        StartColor = color,
        EndColor = color.WithAlpha(0f),
        StartLifetime = 0.6f,
        StartSpeed = 0.4f,
        StartSize = 0.22f,
        EndSize = 0.05f,
        EmitShape = ParticleShape.Hemisphere,
        ShapeRadius = 0.2f,
        RateOverDistance = 4f,
        Looping = true,
        PlayOnAwake = true,
        MaxParticles = 80,
    };
}
