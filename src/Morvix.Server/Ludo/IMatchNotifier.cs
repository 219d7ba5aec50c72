namespace Morvix.Server.Ludo;

/// <summary>Tells every page showing a match about its new state.</summary>
public interface IMatchNotifier
{
    Task PublishAsync(string matchId, MatchView view);
}
