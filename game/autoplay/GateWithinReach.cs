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

    // Bubbles each racer owns on each board, by the board's index: counted from the board's own
    // bubbles once, then kept up to date from every change of owner the board reports.
    readonly List<OwnerTally> tallies = [];

    public override void Begin(RaceWatch race) => Forget();

    public override void End() => Forget();

    void Forget()
    {
        foreach (var t in tallies) t.Forget();
    }

    /// <summary>The bubbles of board <paramref name="board"/> the rule counts as <paramref name="racer"/>'s, or none when it has not looked at that board yet in this race.</summary>
    internal int? CountedOwned(int board, FizzoCharacter racer) => board < tallies.Count && tallies[board].Counted ? tallies[board].Of(racer) : null;

    public override void Check(RaceWatch race)
    {
        var rows = race.Manager.gateControllers;
        var boards = race.Manager.bubbleBoards;
        for (var i = 0; i < rows.Length && i < boards.Length; i++)
        {
            var closed = false;
            foreach (var gate in rows[i].gates) closed |= !gate.isUnlocked && gate.character is not null;
            if (!closed) continue;
            while (tallies.Count <= i) tallies.Add(new OwnerTally());
            var owned = tallies[i];
            var total = owned.Count(boards[i]);
            foreach (var gate in rows[i].gates)
            {
                var racer = gate.character;
                if (gate.isUnlocked || racer is null || !EngineObject.Alive(racer) || race.HasBroken(this, racer)) continue;
                var left = total - owned.Of(racer);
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
    }

    /// <summary>
    /// How many bubbles of one board each racer owns. The first look at a board walks its bubbles;
    /// from then on the board's changes of owner keep the count, and the board is walked again only
    /// when it is not the one counted (another level's, built anew, taken down: its grid or its
    /// size changed) or when a bubble on it does not report to it (it is then walked at every look).
    /// </summary>
    sealed class OwnerTally
    {
        readonly List<FizzoCharacter> owners = new(8);
        readonly List<int> counts = new(8);
        readonly Action<Bubble, FizzoCharacter?, FizzoCharacter?> onChange;
        BubbleBoard? board;
        List<List<Bubble>>? grid;
        int total;
        bool watching;

        public OwnerTally() => onChange = Changed;

        public bool Counted => board is not null;

        /// <summary>The bubbles <paramref name="b"/> holds, its owners' counts brought up to date.</summary>
        public int Count(BubbleBoard b)
        {
            var size = 0;
            foreach (var column in b.allBubbles) size += column.Count;
            if (!watching || b != board || b.allBubbles != grid || size != total) Walk(b, size);
            return size;
        }

        public int Of(FizzoCharacter racer)
        {
            for (var i = 0; i < owners.Count; i++)
                if (owners[i] == racer) return counts[i];
            return 0;
        }

        public void Forget()
        {
            if (watching) board!.UnwatchOwners(onChange);
            watching = false;
            board = null;
            grid = null;
            owners.Clear();
            counts.Clear();
        }

        void Walk(BubbleBoard b, int size)
        {
            Forget();
            var reporting = true;
            foreach (var column in b.allBubbles)
                foreach (var bubble in column)
                {
                    reporting &= bubble.board == b;
                    if (bubble.Popper is { } p) Add(p, 1);
                }
            board = b;
            grid = b.allBubbles;
            total = size;
            if (!reporting) return;
            b.WatchOwners(onChange);
            watching = true;
        }

        void Changed(Bubble bubble, FizzoCharacter? was, FizzoCharacter? now)
        {
            if (was is not null) Add(was, -1);
            if (now is not null) Add(now, 1);
        }

        void Add(FizzoCharacter racer, int change)
        {
            for (var i = 0; i < owners.Count; i++)
                if (owners[i] == racer)
                {
                    counts[i] += change;
                    return;
                }
            owners.Add(racer);
            counts.Add(change);
        }
    }
}
