using Engine;

/// <summary>The row of gates at the far end of one board: gate 0 for the player's racer, gate j for computer racer j.</summary>
public class FizzoGateController : Behaviour
{
    public FizzoGate[] gates = [];

    /// <summary>Shows the label of every gate of the row not shown yet.</summary>
    public void SetCharacterEnterOnBoard()
    {
        foreach (var gate in gates)
            if (!gate.isDisplayed) gate.SetCharacterEnterOnBoard();
    }

    /// <summary>Refreshes, with a bounce, the label of every gate of the row that is still closed.</summary>
    public void SetGatesCount()
    {
        foreach (var gate in gates)
            if (!gate.isUnlocked) gate.SetCountText(true);
    }
}
