using Microsoft.AspNetCore.SignalR;

namespace Morvix.Server.Ludo;

/// <summary>Sends updates to the match's group of real-time connections.</summary>
public sealed class HubMatchNotifier(IHubContext<LudoHub> hub) : IMatchNotifier
{
    public const string UpdateMethod = "update";

    public static string Group(string matchId) => "ludo-match:" + matchId;

    public Task PublishAsync(string matchId, MatchView view) => hub.Clients.Group(Group(matchId)).SendAsync(UpdateMethod, view);
}
