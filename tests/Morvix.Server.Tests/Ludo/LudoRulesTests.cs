/*
 * Checks the rules of the game and the computer player's choice directly on LudoGame, without
 * server, clock or database. A turn is a Roll, whose result says whether a Move must follow;
 * NoMove and ThirdSix leave nothing to move. Positions are given as progress per token: -1 is the
 * yard, 0 the colour's own start square and 56 home. Most tests set up such a position, make one
 * roll and compare the result, and the last one plays whole seeded games.
 */
using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Tests.Ludo;

public sealed class LudoRulesTests
{
    /// <summary>
    /// Builds a game of red and green only, with the given colour about to roll. Green's tokens all
    /// stay in the yard unless the test places them, so they cannot be captured by accident.
    /// </summary>
    private static LudoGame Position(LudoColor current, int[] red, int[]? green = null, int sixesInRow = 0) =>
        LudoGame.FromPosition(current, new Dictionary<LudoColor, int[]>
        {
            [LudoColor.Red] = red,
            [LudoColor.Green] = green ?? [-1, -1, -1, -1],
        }, sixesInRow);

    [Theory]
    [InlineData(1, RollResult.NoMove)]
    [InlineData(5, RollResult.NoMove)]
    [InlineData(6, RollResult.MustMove)]
    public void A_token_leaves_the_yard_only_on_a_six_which_gives_another_roll(int die, RollResult expected)
    {
        var game = new LudoGame();

        Assert.Equal(expected, game.Roll(die));

        if (expected == RollResult.NoMove)
        {
            // With every token in the yard a 1 or a 5 moves nothing, so the roll itself has
            // already passed the turn.
            Assert.Equal(LudoColor.Green, game.Current);
            return;
        }
        // All four yard tokens may use the six; the test picks token 2 to show that the choice is
        // free.
        Assert.Equal([0, 1, 2, 3], game.LegalTokens());
        var move = game.Move(2);
        Assert.Equal((LudoBoard.Yard, 0, true), (move.From, move.To, move.AnotherRoll));
        Assert.Equal((LudoColor.Red, LudoPhase.Rolling), (game.Current, game.Phase));
    }

    [Theory]
    [InlineData(0, 6, RollResult.MustMove, LudoColor.Red)]
    [InlineData(1, 6, RollResult.MustMove, LudoColor.Red)]
    [InlineData(2, 6, RollResult.ThirdSix, LudoColor.Green)]
    [InlineData(2, 4, RollResult.MustMove, LudoColor.Red)]
    public void The_third_six_in_a_row_passes_the_turn_without_a_move(int sixesBefore, int die, RollResult expected, LudoColor next)
    {
        // Two sixes before plus this one make three, so the roll passes the turn to green; a 4
        // after two sixes is an ordinary roll.
        var game = Position(LudoColor.Red, [10, -1, -1, -1], sixesInRow: sixesBefore);

        Assert.Equal(expected, game.Roll(die));

        Assert.Equal(next, game.Current);
        // Holds in all cases: a roll never moves a token by itself, and the third six takes the
        // move away.
        Assert.Equal(10, game.Progress(LudoColor.Red, 0));
    }

    [Theory]
    // Red lands on square 5; green's token there is 44 steps from green's start (square 13).
    [InlineData(3, 2, 44, true)]
    // Square 8 is a star, square 13 green's start: both protect.
    [InlineData(5, 3, 47, false)]
    [InlineData(10, 3, 0, false)]
    // A token in its home column is off the shared track.
    [InlineData(49, 4, 44, false)]
    public void A_token_landing_on_an_opponent_sends_it_home_except_on_a_safe_square(int red, int die, int green, bool captures)
    {
        // Squares are counted from red's start, so green's progress p on the shared track is
        // square (13 + p) mod 52: 44 gives 57 - 52 = 5, and 47 gives 60 - 52 = 8.
        var game = Position(LudoColor.Red, [red, -1, -1, -1], [green, -1, -1, -1]);
        game.Roll(die);

        var move = game.Move(0);

        Assert.Equal(captures, move.Captured.Count == 1);
        Assert.Equal(captures ? LudoBoard.Yard : green, game.Progress(LudoColor.Green, 0));
        Assert.Equal(red + die, game.Progress(LudoColor.Red, 0));
    }

    [Theory]
    [InlineData(54, 1, RollResult.MustMove, 55)]
    [InlineData(54, 2, RollResult.MustMove, 56)]
    [InlineData(54, 3, RollResult.NoMove, 54)]
    [InlineData(51, 5, RollResult.MustMove, 56)]
    [InlineData(51, 6, RollResult.NoMove, 51)]
    public void A_token_reaches_home_only_by_an_exact_roll(int progress, int die, RollResult expected, int after)
    {
        // The other three tokens are home and cannot move, so the result rests on token 0 alone:
        // 54 + 2 = 56 fits, while 54 + 3 = 57 overshoots and is no move.
        var game = Position(LudoColor.Red, [progress, 56, 56, 56]);

        Assert.Equal(expected, game.Roll(die));
        if (expected == RollResult.MustMove)
        {
            Assert.Equal([0], game.LegalTokens());
            game.Move(0);
        }

        Assert.Equal(after, game.Progress(LudoColor.Red, 0));
    }

    [Fact]
    public void The_fourth_token_home_wins_and_ends_the_game()
    {
        // The last token needs exactly 56 - 53 = 3.
        var game = Position(LudoColor.Red, [56, 56, 56, 53]);
        game.Roll(3);

        var move = game.Move(3);

        Assert.True(move.Won);
        Assert.Equal((LudoColor.Red, LudoPhase.Finished), (game.Winner, game.Phase));
        // A finished game refuses even a six, which would otherwise give another roll.
        Assert.Throws<InvalidOperationException>(() => game.Roll(6));
    }

    [Fact]
    public void Refused_actions_change_nothing()
    {
        var game = Position(LudoColor.Red, [10, -1, -1, -1]);
        // Nothing has been rolled yet, so there is no die to move by.
        Assert.Throws<InvalidOperationException>(() => game.Move(0));
        game.Roll(3);
        // Copied into an array, so that a change made to the game's own tokens would show in the
        // comparison.
        var tokens = game.Tokens.ToArray();
        var before = (game.Current, game.Phase, game.Die);

        // Token 1 is in the yard and the die is 3, so it is not legal; the roll after it is
        // refused because token 0 still has to move.
        Assert.Throws<InvalidOperationException>(() => game.Move(1));
        Assert.Throws<InvalidOperationException>(() => game.Roll(4));

        Assert.Equal(tokens, game.Tokens);
        Assert.Equal(before, (game.Current, game.Phase, game.Die));
    }

    [Theory]
    // Finishing beats capturing: token 0 goes home with a 2, token 1 would take green on square 22.
    [InlineData(new[] { 54, 20, -1, -1 }, 2, 9, 0)]
    // Capturing beats leaving the yard.
    [InlineData(new[] { 16, -1, -1, -1 }, 6, 9, 0)]
    // Leaving the yard beats advancing.
    [InlineData(new[] { 30, -1, -1, -1 }, 6, 40, 1)]
    // Token 1 on square 24 is threatened by green on 22 and escapes with a 5; token 0 is safe where it is.
    [InlineData(new[] { 30, 24, -1, -1 }, 5, 9, 1)]
    // Nothing else to gain: the furthest token advances.
    [InlineData(new[] { 3, 30, 12, -1 }, 4, 30, 1)]
    public void The_computer_rule_finishes_then_captures_then_leaves_the_yard_then_escapes_then_advances_the_furthest(
        int[] red, int die, int green, int expected)
    {
        // Green's 9 puts its token on square 13 + 9 = 22, which 20 + 2 and 16 + 6 both hit.
        var game = Position(LudoColor.Red, red, [green, -1, -1, -1]);
        Assert.Equal(RollResult.MustMove, game.Roll(die));

        Assert.Equal(expected, ComputerPlayer.ChooseToken(game));
    }

    [Fact]
    public void Seeded_games_of_four_computer_players_always_end_with_one_winner_whose_tokens_are_all_home()
    {
        var winners = new HashSet<LudoColor>();
        for (var seed = 1; seed <= 300; seed++)
        {
            var dice = new SeededDice(seed);
            var game = new LudoGame();
            // The turn limit keeps a game that never finishes from hanging the run; it would leave
            // the loop and fail the check on the phase.
            while (game.Phase != LudoPhase.Finished && game.Turn < LudoSimulation.TurnLimit)
            {
                if (game.Roll(dice.Roll()) == RollResult.MustMove)
                {
                    game.Move(ComputerPlayer.ChooseToken(game));
                }
            }

            Assert.Equal(LudoPhase.Finished, game.Phase);
            // Collects each colour with all tokens home; comparing it with the winner also proves
            // that no second colour got there.
            var home = Enum.GetValues<LudoColor>().Where(c => Enumerable.Range(0, 4).All(t => game.Progress(c, t) == LudoBoard.Home)).ToList();
            Assert.Equal([game.Winner!.Value], home);
            winners.Add(game.Winner.Value);
        }
        // Over the 300 seeds each colour must win at least once, so no seat is shut out of
        // winning.
        Assert.Equal(4, winners.Count);
    }
}
