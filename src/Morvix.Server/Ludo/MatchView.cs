using Morvix.Server.Domain;
using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Ludo;

/// <summary>What every seat's page is told after each change: the whole state, so a missed update costs nothing.</summary>
/// <param name="Seq">The match's version; a page ignores anything older than what it shows.</param>
/// <param name="Phase">"waiting" while the match still takes people, then the game's phase.</param>
/// <param name="SecondsToAct">Before the waiting roll or move is made by the computer rule; while waiting, before computer players fill the empty seats.</param>
public sealed record MatchView(long Seq, string Currency, IReadOnlyList<SeatView> Seats, int[] Tokens, LudoColor Current,
    string Phase, int? Die, IReadOnlyList<int> Legal, double SecondsToAct, string End, LudoColor? Winner, int Prize,
    MatchEvent? Event)
{
    public static MatchView Of(LudoMatch match, DateTimeOffset now)
    {
        var game = match.Game;
        return new MatchView(match.Version, match.Currency == CoinType.Token ? "token" : "coin",
            match.Seats.Select(s => new SeatView(s.Color, s.Name, s.Kind == SeatKind.Computer, s.Kind == SeatKind.Computer || s.Connections.Count > 0)).ToList(),
            game.Tokens, game.Current, match.IsForming ? "waiting" : game.Phase.ToString().ToLowerInvariant(), game.Die,
            match.IsForming ? [] : game.LegalTokens(), Math.Max(0, ((match.FormingUntil ?? match.StepDueAt) - now).TotalSeconds), match.End.ToString().ToLowerInvariant(), game.Winner, match.Prize,
            match.LastEvent);
    }
}
