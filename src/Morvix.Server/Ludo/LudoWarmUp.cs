using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Protocol;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain.GameKeys;
using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Ludo;

/// <summary>
/// Goes once through what a join and a roll do before the server takes connections: the key lookup, a
/// match written and read as text, its view and the messages that carry it. Otherwise the first join
/// pays for building the serializers and compiling that code, and hundreds of pages that join at once
/// wait behind it.
/// </summary>
public sealed class LudoWarmUp(IServiceScopeFactory scopes, IEnumerable<IHubProtocol> protocols, TimeProvider time) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await using (var scope = scopes.CreateAsyncScope())
        {
            await scope.ServiceProvider.GetRequiredService<LudoKeys>().FindAsync(nameof(LudoWarmUp), cancellationToken);
        }
        var now = time.GetUtcNow();
        var key = new GameKey { KeyHash = [], Game = GameKeyService.Ludo, ExpiresAt = now.UtcDateTime.AddHours(1) };
        var match = QuickMatchSeats.New(key, nameof(LudoWarmUp), now, now);
        QuickMatchSeats.Close(match);
        if (match.Game.Roll(6) == RollResult.MustMove)
        {
            match.Game.Move(ComputerPlayer.ChooseToken(match.Game));
        }
        match.LastEvent = new MatchEvent("roll", LudoColor.Red, 6, "move");
        var read = JsonSerializer.Deserialize<LudoMatch>(JsonSerializer.Serialize(match, MatchJson.Options), MatchJson.Options)!;
        var view = MatchView.Of(read, now);
        foreach (var protocol in protocols)
        {
            protocol.GetMessageBytes(new InvocationMessage(HubMatchNotifier.UpdateMethod, [view]));
            protocol.GetMessageBytes(CompletionMessage.WithResult("0", new JoinAnswer(null, LudoColor.Red, view)));
            protocol.GetMessageBytes(CompletionMessage.WithResult("0", ActionAnswer.Done));
        }
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
