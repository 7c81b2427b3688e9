using Engine;

/// <summary>
/// The trigger behind a gate. The first collider to enter uses it up; a racer then gets the gate
/// exit as its respawn point, and the labels of the next board appear. Behind the last board's
/// gates there is no next board: the exit only sets the respawn point.
/// </summary>
public class FizzoGateExit : Behaviour
{
    public bool isActivated;
    public FizzoGate? gate;

    protected override void Start() => gate ??= GetComponentInParent<FizzoGate>(true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (isActivated) return;
        isActivated = true;

        var racer = other.GameObject.GetComponent<FizzoCharacter>();
        if (racer is null) return;

        gate ??= GetComponentInParent<FizzoGate>(true);
        racer.respawnPoint = gate!.exit.Position;

        var rows = gate.Manager.gateControllers;
        var next = gate.gateBoardIndex + 1;
        if (next < rows.Length) rows[next].SetCharacterEnterOnBoard();
    }
}
