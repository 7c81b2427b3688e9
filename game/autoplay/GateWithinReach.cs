using System.Globalization;
using Engine;

/// <summary>
/// A racer's gate stays within reach: while it is shut it asks for no more than the bubbles of its
/// board that its racer could still pop (every one it does not own), and it is not shut with
/// nothing to ask and nothing left to pop. Such a gate can never be opened by its racer, so a
/// break strands it.
/// </summary>
public sealed class GateWithinReach : RaceRule
{
    public const string RuleName = "a racer's gate stays within reach";

    public override string Name => RuleName;

    public override bool Strands => true;

    // Bubbles each racer owns on the board being checked, counted from the board itself.
    readonly Dictionary<FizzoCharacter, int> owned = [];

    public override void End() => owned.Clear();

    public override void Check(RaceWatch race)
    {
        var rows = race.Manager.gateControllers;
        var boards = race.Manager.bubbleBoards;
        for (var i = 0; i < rows.Length && i < boards.Length; i++)
        {
            var closed = false;
            foreach (var gate in rows[i].gates) closed |= !gate.isUnlocked && gate.character is not null;
            if (!closed) continue;
            owned.Clear();
            var total = 0;
            foreach (var column in boards[i].allBubbles)
                foreach (var bubble in column)
                {
                    total++;
                    if (bubble.Popper is { } p) owned[p] = owned.GetValueOrDefault(p) + 1;
                }
            foreach (var gate in rows[i].gates)
            {
                var racer = gate.character;
                if (gate.isUnlocked || racer is null || !EngineObject.Alive(racer) || race.HasBroken(this, racer)) continue;
                var left = total - owned.GetValueOrDefault(racer);
                var asks = gate.Remaining;
                // Nothing remaining opens the gate at the next pop on its board (a later board's gates
                // first count then): shut for good only once its racer has nothing left to pop there.
                if (asks <= 0 && left <= 0)
                    race.Report(racer, string.Create(CultureInfo.InvariantCulture, $"its gate on board {i} stays shut with nothing remaining ({asks}) and nothing left to pop"));
                else if (asks > left)
                    race.Report(racer, string.Create(CultureInfo.InvariantCulture,
                        $"its gate on board {i} asks for {asks} more, and only {left} bubbles are left for it to pop (count {racer.bubblePoppedCountList![i]}, need {boards[i].bubblesNeed})"));
            }
        }
        owned.Clear();
    }
}
