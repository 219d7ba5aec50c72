using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>
/// Plays a whole game with the rules alone, the way a server match with these dice goes when the
/// person at red always moves their first movable token and everyone else follows the computer rule.
/// </summary>
public static class LudoSimulation
{
    public const int TurnLimit = 5000;

    public static (LudoColor Winner, int Rolls) Play(int seed, bool redPlaysFirstToken = true)
    {
        var dice = new SeededDice(seed);
        var game = new LudoGame();
        var rolls = 0;
        while (game.Phase != LudoPhase.Finished && game.Turn < TurnLimit)
        {
            rolls++;
            if (game.Roll(dice.Roll()) == RollResult.MustMove)
            {
                game.Move(redPlaysFirstToken && game.Current == LudoColor.Red ? game.LegalTokens()[0] : ComputerPlayer.ChooseToken(game));
            }
        }
        return (game.Winner ?? throw new InvalidOperationException($"Seed {seed} did not finish."), rolls);
    }

    /// <summary>Of the first hundred seeds whose game red wins, the one with the shortest game.</summary>
    public static int ShortestWinningSeed() =>
        Enumerable.Range(1, 1000).Where(seed => Play(seed).Winner == LudoColor.Red).Take(100).MinBy(seed => Play(seed).Rolls);

    /// <summary>The first seed whose game red wins (or loses), optionally one whose first roll is a six.</summary>
    public static int Seed(bool redWins, bool redPlaysFirstToken = true, bool opensWithSix = false) =>
        Enumerable.Range(1, 1000).First(seed => (!opensWithSix || new SeededDice(seed).Roll() == 6)
            && Play(seed, redPlaysFirstToken).Winner == LudoColor.Red == redWins);
}
