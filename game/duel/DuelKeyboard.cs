using Engine;
using Kelvra;

/// <summary>
/// The keyboard's steering for one or two people: alone, the player steers with W A S D and the
/// arrow keys alike; in a duel the player keeps W A S D and the second player takes the arrow
/// keys, through a finger of its own (<see cref="Duel"/>), each easing its turns as one player would.
/// </summary>
public sealed class DuelKeyboard(KeyboardFinger player) : IInputSource
{
    /// <summary>The second player's keyboard finger.</summary>
    public const int SecondPlayerFingerId = Duel.FirstFingerId;

    public KeyboardFinger Player => player;

    public KeyboardFinger SecondPlayer { get; } = new(SecondPlayerFingerId) { Keys = SteeringKeys.None };

    public void Sample(InputState state)
    {
        var duel = Duel.IsOn;
        player.Keys = duel ? SteeringKeys.Letters : SteeringKeys.Both;
        SecondPlayer.Keys = duel ? SteeringKeys.Arrows : SteeringKeys.None;
        player.Sample(state);
        SecondPlayer.Sample(state);
    }
}
