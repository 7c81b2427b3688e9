using Engine;

/// <summary>
/// The camera of a duel's second view: it shows the second player as the race's camera in charge
/// shows the player (the follow camera, the overview or the side view, whichever keys 1 to 3
/// chose), standing where that camera stands from the player, moved to the second player. Off
/// outside a duel, so the picture has one view.
/// </summary>
public sealed class DuelCamera : Behaviour
{
    public Camera? view;

    /// <summary>A template for the gameplay scene, made after the race's cameras (it follows them within the frame).</summary>
    public static Template Template { get; } = new("Second View Camera", root =>
    {
        root.Tag = Camera.SecondViewTag;
        var camera = root.AddComponent(new Camera { FieldOfView = RaceCameras.FieldOfView });
        camera.Enabled = false;
        root.AddComponent(new DuelCamera { view = camera });
    });

    protected override void LateUpdate()
    {
        var main = Camera.Main;
        var second = FizzoLevel.SecondPlayer;
        var on = view is not null && main is not null && second is not null && FizzoPlayer.Instance is { } player && Alive(player);
        if (view is null) return;
        if (view.Enabled != on) view.Enabled = on;
        if (!on) return;
        var shift = RaceCameras.Frame(second!.Transform.Position) - RaceCameras.Frame(FizzoPlayer.Instance!.Transform.Position);
        Transform.SetPositionAndRotation(main!.Transform.Position + shift, main.Transform.Rotation);
        view.FieldOfView = main.FieldOfView;
        view.BackgroundColor = main.BackgroundColor;
        view.NearClip = main.NearClip;
        view.FarClip = main.FarClip;
    }
}
