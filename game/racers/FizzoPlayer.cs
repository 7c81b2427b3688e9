using Kelvra;

/// <summary>The racer steered by the player's finger. It is never knocked out.</summary>
public class FizzoPlayer : FizzoCharacter
{
    static readonly SingleInstance<FizzoPlayer> instance = new();

    /// <summary>The player's racer of the current level.</summary>
    public static FizzoPlayer? Instance => instance.Current;

    protected override void Awake()
    {
        base.Awake();
        if (IsFirstPlayer) instance.Claim(this);
    }

    /// <summary>True for the player of the game; false for the second player of a duel, who is not <see cref="Instance"/>.</summary>
    protected virtual bool IsFirstPlayer => true;

    /// <summary>First run: listen to the touch stick; no camera is told about the racer.</summary>
    protected override void Start() => SubscribeTouchHandlers();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsFirstPlayer) instance.Release(this);
    }

    /// <summary>The player is never frozen or moved back; the board takes its bubbles.</summary>
    public override void Kill() { }
}
