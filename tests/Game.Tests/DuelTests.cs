using Engine;
using Kelvra;

namespace Game.Tests;

/// <summary>The couch duel's second player races under the player's rules, and the race waits for both people.</summary>
public class DuelTests
{
    [Fact]
    public void The_second_player_takes_gate_1_of_every_row_in_its_colour_and_the_computer_racers_follow()
    {
        using var f = BoardFixture.Create(rivals: 2, secondPlayer: true, boards: [new TestBoard(9, 5), new TestBoard(9, 5, 0, 12)]);
        var second = f.SecondPlayer!;
        Assert.Same(second, FizzoSecondPlayer.Instance);
        Assert.Same(f.Player, FizzoPlayer.Instance);
        Assert.Equal([0, 1, 2, 3], new[] { f.Player.characterIndex, second.characterIndex, f.Rivals[0].characterIndex, f.Rivals[1].characterIndex });
        foreach (var row in f.Manager.gateControllers)
        {
            Assert.Equal(4, row.gates.Length);
            Assert.Equal<FizzoCharacter?[]>([f.Player, second, f.Rivals[0], f.Rivals[1]], [.. row.gates.Select(g => g.character)]);
            Assert.All(row.gates[1].spriteRenderersToChangeColor, s => Assert.Equal(BoardFixture.SecondPlayerColor, s.Color));
        }
        Assert.Equal([1, 1], second.bubblePoppedCountList!);
    }

    [Fact]
    public void Without_a_second_player_the_rows_and_numbers_are_as_in_the_game_alone()
    {
        using var f = BoardFixture.Create(rivals: 2);
        Assert.Null(FizzoSecondPlayer.Instance);
        Assert.Equal(3, f.Manager.gateControllers[0].gates.Length);
        Assert.Equal([1, 2], f.Rivals.Select(r => r.characterIndex));
    }

    public enum Victim { Player, SecondPlayer }

    // Whichever person's open trail a computer racer cuts, the same happens: no knock-out, no move, the bubbles on that board go.
    [Theory]
    [InlineData(Victim.Player)]
    [InlineData(Victim.SecondPlayer)]
    public void A_cut_trail_of_either_person_loses_its_bubbles_on_that_board_without_a_knock_out(Victim victim)
    {
        using var f = BoardFixture.Create(secondPlayer: true, boards: [new TestBoard(5, 5), new TestBoard(5, 5, 0, 12)]);
        FizzoPlayer racer = victim == Victim.Player ? f.Player : f.SecondPlayer!;
        f.Walk(racer, 1, (0, 0), (1, 0));
        f.Walk(racer, (0, 0), (1, 0), (2, 0));
        var before = racer.Transform.Position;
        f.Walk(f.Rivals[0], (4, 4), (2, 0));
        Assert.False(racer.IsDefeated);
        Assert.Equal(before, racer.Transform.Position);
        Assert.Empty(f.Owned(racer));
        Assert.Equal([(0, 0), (1, 0)], f.Owned(racer, 1).Order());
        Assert.False(f.Manager.poppedBubbles.ContainsKey(racer));
    }

    [Fact]
    public void The_second_player_cutting_a_rivals_trail_knocks_it_out()
    {
        using var f = BoardFixture.Create(secondPlayer: true);
        var rival = f.Rivals[0];
        f.Walk(rival, (0, 0), (1, 0), (2, 0));
        f.Walk(f.SecondPlayer!, (4, 4), (2, 0));
        Assert.Equal(1, rival.Kills);
        Assert.True(rival.IsDefeated);
        Assert.Empty(f.Owned(rival));
    }

    [Fact]
    public void The_second_players_count_opens_its_own_gate()
    {
        using var f = BoardFixture.Create(secondPlayer: true, boards: new TestBoard(5, 5, Need: 3));
        f.Walk(f.SecondPlayer!, (0, 0), (1, 0));
        var gates = f.Manager.gateControllers[0].gates;
        Assert.True(gates[1].isUnlocked);
        Assert.False(gates[0].isUnlocked);
        Assert.False(gates[2].isUnlocked);
    }

    // Arrivals in order (P: the player, 2: the second player, C: a computer racer), the early end asked
    // after them or not -> the game's end (null: still racing) and each person's place.
    public static TheoryData<string, bool, bool?, int, int> Arrivals => new()
    {
        { "P", false, null, 1, 0 },       // one person through: the race goes on
        { "2", false, null, 0, 1 },
        { "P2", false, true, 1, 2 },      // both through: a person came first
        { "C2P", false, true, 3, 2 },     // a computer racer first: the duel still has its winner, celebrated as the end screen names it
        { "2CP", false, true, 3, 1 },
        { "CP", true, true, 2, 0 },       // the second gives up once the player is through: the player wins the duel
        { "2", true, true, 0, 1 },
        { "C", true, null, 0, 0 },        // nobody through yet: no early end
    };

    [Theory, MemberData(nameof(Arrivals))]
    public void The_duel_ends_when_both_people_are_through_or_the_second_gives_up(string order, bool endEarly, bool? ended, int playerPlace, int secondPlace)
    {
        using var f = BoardFixture.Create(secondPlayer: true, withLevel: true);
        var ends = new List<bool>();
        GameManager.OnGameEnd += ends.Add;
        var level = FizzoLevel.Instance!;
        foreach (var c in order)
            level.SetArrivalRank(c switch { 'P' => f.Player, '2' => f.SecondPlayer!, _ => f.Rivals[0] });
        if (endEarly)
        {
            level.EndDuelEarly();
            level.EndDuelEarly();   // once ended, never again
        }
        Assert.Equal(ended is { } e ? [e] : [], ends);
        Assert.Equal(playerPlace, level.PlaceOf(f.Player));
        Assert.Equal(secondPlace, level.PlaceOf(f.SecondPlayer));
    }

    [Theory]
    [InlineData("P", true)]
    [InlineData("CP", false)]
    public void Alone_the_players_arrival_ends_the_game_at_once(string order, bool won)
    {
        using var f = BoardFixture.Create(withLevel: true);
        var ends = new List<bool>();
        GameManager.OnGameEnd += ends.Add;
        foreach (var c in order) FizzoLevel.Instance!.SetArrivalRank(c == 'P' ? f.Player : f.Rivals[0]);
        Assert.Equal([won], ends);
        Assert.False(FizzoLevel.Instance!.CanEndDuelEarly);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_view_announces_the_cut_of_its_own_players_trail_only(bool cutSecond)
    {
        using var f = BoardFixture.Create(secondPlayer: true);
        RaceToasts Toasts(bool second)
        {
            var go = new GameObject(second ? "Second Toasts" : "Toasts");
            var toasts = new RaceToasts { secondPlayer = second, toast = go.AddChild("Toast").AddComponent<UIText>() };
            go.AddComponent(toasts);
            return toasts;
        }
        var first = Toasts(false);
        var second = Toasts(true);
        f.Host.Frames(2);
        FizzoPlayer victim = cutSecond ? f.SecondPlayer! : f.Player;
        f.Walk(victim, (0, 0), (1, 0), (2, 0));
        f.Walk(f.Rivals[0], (4, 4), (2, 0));
        Assert.Equal((!cutSecond, cutSecond), (first.TrailCutShowing, second.TrailCutShowing));
    }
}
