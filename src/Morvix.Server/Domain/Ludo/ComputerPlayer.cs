namespace Morvix.Server.Domain.Ludo;

/// <summary>
/// The computer players' rule, also used for a seat whose person stays idle: finish a token, else
/// capture, else leave the yard, else take a threatened token to safety, else advance the furthest.
/// </summary>
public static class ComputerPlayer
{
    private const int MaxRoll = 6;

    public static int ChooseToken(LudoGame game)
    {
        var legal = game.LegalTokens();
        if (legal.Count == 0)
        {
            throw new InvalidOperationException("There is no move to choose.");
        }
        var color = game.Current;
        return legal
            .OrderByDescending(token => Priority(game, color, token))
            .ThenByDescending(token => game.Progress(color, token))
            .ThenBy(token => token)
            .First();
    }

    private static int Priority(LudoGame game, LudoColor color, int token)
    {
        var from = game.Progress(color, token);
        var to = LudoGame.Target(from, game.Die!.Value)!.Value;
        if (to == LudoBoard.Home)
        {
            return 4;
        }
        if (game.VictimsAt(color, to).Count > 0)
        {
            return 3;
        }
        if (from == LudoBoard.Yard)
        {
            return 2;
        }
        return IsThreatened(game, color, from) && !IsThreatened(game, color, to) ? 1 : 0;
    }

    /// <summary>Whether an opponent's token on the track could land on this one with a single roll.</summary>
    public static bool IsThreatened(LudoGame game, LudoColor color, int progress)
    {
        if (!LudoBoard.IsOnTrack(progress) || LudoBoard.IsSafe(LudoBoard.Square(color, progress)))
        {
            return false;
        }
        var square = LudoBoard.Square(color, progress);
        foreach (var other in Enum.GetValues<LudoColor>().Where(c => c != color))
        {
            for (var t = 0; t < LudoBoard.TokensPerColor; t++)
            {
                var at = game.Progress(other, t);
                if (!LudoBoard.IsOnTrack(at))
                {
                    continue;
                }
                var distance = (square - LudoBoard.Square(other, at) + LudoBoard.TrackLength) % LudoBoard.TrackLength;
                if (distance is >= 1 and <= MaxRoll && at + distance <= LudoBoard.LastTrackStep)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
