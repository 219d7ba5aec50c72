using System.CommandLine;
using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Domain;

namespace Morvix.Server.Admin;

public static class PlayerCommands
{
    public static Command Create()
    {
        var take = new Option<int>("--take") { Description = "How many players to list, newest first.", DefaultValueFactory = _ => 50 };
        var list = new Command("list", "List players, newest first.") { take };
        list.SetAction(async (result, cancellationToken) =>
        {
            await using var scope = AdminHost.Build().Services.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
            var players = await db.Players.AsNoTracking().OrderByDescending(p => p.Id)
                .Take(Math.Max(1, result.GetValue(take))).ToListAsync(cancellationToken);
            Console.WriteLine($"{"ID",-8} {"REFER",-8} {"CREATED (UTC)",-19} {"NAME",-24} LOGIN");
            foreach (var p in players)
            {
                Console.WriteLine($"{p.Id,-8} {p.ReferCode,-8} {p.CreatedAt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),-19} {p.Name,-24} {p.LoginKey}");
            }
            return 0;
        });

        var id = new Argument<long>("id") { Description = "The player's user id." };
        var show = new Command("show", "Show one player with balances and latest transactions.") { id };
        show.SetAction(async (result, cancellationToken) =>
        {
            await using var scope = AdminHost.Build().Services.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
            var playerId = result.GetValue(id);
            var player = await db.Players.AsNoTracking().SingleOrDefaultAsync(p => p.Id == playerId, cancellationToken);
            if (player is null)
            {
                Console.Error.WriteLine($"No player with id {playerId}.");
                return 1;
            }
            Console.WriteLine($"Player {player.Id}: {player.Name} <{player.Email}>");
            Console.WriteLine($"  login {player.LoginKey}, refer code {player.ReferCode}, active {player.IsActive}, created {player.CreatedAt:u}");
            foreach (var balance in await db.Balances.AsNoTracking().Where(b => b.PlayerId == playerId).ToListAsync(cancellationToken))
            {
                Console.WriteLine($"  {(CoinType)balance.Currency}: {balance.Amount}");
            }
            var entries = await db.LedgerEntries.AsNoTracking().Where(e => e.PlayerId == playerId)
                .OrderByDescending(e => e.Id).Take(20).ToListAsync(cancellationToken);
            foreach (var e in entries)
            {
                Console.WriteLine($"  #{e.TrxId} {e.CreatedAt:u} {(e.IsCredit ? "+" : "-")}{e.Amount} {(CoinType)e.Currency} {e.Category}: {e.Description} -> {e.RemainingBalance}");
            }
            return 0;
        });

        return new Command("players", "Inspect player accounts.") { list, show };
    }
}
