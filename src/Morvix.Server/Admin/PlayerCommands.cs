/*
 * Builds the "players" command: "list" and "show" read accounts straight from the database
 * context, while "adjust" changes a balance through LedgerService so that the change gets its own
 * ledger row. Each action builds a host and works inside one async scope, which owns the context.
 * Results go to standard output and refusals to standard error. Exit code 0 means success, 1 that
 * the player is missing or the funds are too low, and 2 that the arguments of "adjust" were
 * refused.
 */
using System.CommandLine;
using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Domain;
using Morvix.Server.Domain.Ledger;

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
            // Ids stand in for age here: the highest id is listed first. A --take of 0 or below
            // still returns one row.
            var players = await db.Players.AsNoTracking().OrderByDescending(p => p.Id)
                .Take(Math.Max(1, result.GetValue(take))).ToListAsync(cancellationToken);
            Console.WriteLine($"{"ID",-8} {"REFER",-8} {"CREATED (UTC)",-19} {"NAME",-24} LOGIN");
            foreach (var p in players)
            {
                // Names and login keys are escaped before padding, so the column width counts the
                // characters really printed. Longer values are not cut; they push the rest of the
                // line to the right.
                Console.WriteLine($"{p.Id,-8} {p.ReferCode,-8} {p.CreatedAt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),-19} {ConsoleText.Escape(p.Name),-24} {ConsoleText.Escape(p.LoginKey)}");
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
            // Read without tracking because nothing is saved here; a missing id gives null rather
            // than an exception.
            var player = await db.Players.AsNoTracking().SingleOrDefaultAsync(p => p.Id == playerId, cancellationToken);
            if (player is null)
            {
                Console.Error.WriteLine($"No player with id {playerId}.");
                return 1;
            }
            Console.WriteLine($"Player {player.Id}: {ConsoleText.Escape(player.Name)} <{ConsoleText.Escape(player.Email)}>");
            Console.WriteLine($"  login {player.LoginKey}, refer code {player.ReferCode}, active {player.IsActive}, created {player.CreatedAt:u}");
            foreach (var balance in await db.Balances.AsNoTracking().Where(b => b.PlayerId == playerId).ToListAsync(cancellationToken))
            {
                Console.WriteLine($"  {(CoinType)balance.Currency}: {balance.Amount}");
            }
            // Limited to the 20 rows with the highest ids, so the amounts shown need not add up to
            // the balances above.
            var entries = await db.LedgerEntries.AsNoTracking().Where(e => e.PlayerId == playerId)
                .OrderByDescending(e => e.Id).Take(20).ToListAsync(cancellationToken);
            foreach (var e in entries)
            {
                // Amounts carry no sign of their own; IsCredit supplies it, so a debit of 250
                // prints as -250.
                Console.WriteLine($"  #{e.TrxId} {e.CreatedAt:u} {(e.IsCredit ? "+" : "-")}{e.Amount} {(CoinType)e.Currency} {e.Category}: {e.Description} -> {e.RemainingBalance}");
            }
            return 0;
        });

        return new Command("players", "Inspect player accounts and adjust balances.") { list, show, Adjust() };
    }

    /// <summary>
    /// Validates the arguments, checks that the player exists, then posts a single ledger operation
    /// and prints the resulting balance.
    /// </summary>
    private static Command Adjust()
    {
        var id = new Argument<long>("id") { Description = "The player's user id." };
        var currency = CurrencyOption.Create();
        var amount = new Option<long>("--amount") { Description = "Positive credits, negative debits.", Required = true };
        var reason = new Option<string>("--reason") { Description = "The row's description, shown to the player.", Required = true };
        var adjust = new Command("adjust", "Change a balance through a ledger row.") { id, currency, amount, reason };
        adjust.SetAction(async (result, cancellationToken) =>
        {
            var change = result.GetValue(amount);
            var text = result.GetValue(reason) ?? "";
            // Checked before the host is built, so bad input costs no database work. Zero is
            // refused because it would be neither credit nor debit, and the reason must have 1 to
            // 200 characters.
            if (CurrencyOption.Parse(result.GetValue(currency)) is not { } coin || change == 0 || text.Length is 0 or > 200)
            {
                Console.Error.WriteLine("Give --currency token|coin, a non-zero --amount and a --reason of at most 200 characters.");
                return 2;
            }
            await using var scope = AdminHost.Build().Services.CreateAsyncScope();
            var playerId = result.GetValue(id);
            // Checked before posting, so that a mistyped id gets a clear message and no operation
            // is sent for it.
            if (!await scope.ServiceProvider.GetRequiredService<MorvixDbContext>().Players.AnyAsync(p => p.Id == playerId, cancellationToken))
            {
                Console.Error.WriteLine($"No player with id {playerId}.");
                return 1;
            }
            // The signed change is split into a size and a direction: -250 becomes amount 250 with
            // the credit flag false. The last argument holds a new GUID, so running the same
            // command twice passes two different values and the second run is not mistaken for the
            // first.
            var posted = await scope.ServiceProvider.GetRequiredService<LedgerService>().PostAsync(
                [new LedgerOperation(playerId, coin, Math.Abs(change), change > 0, "admin", text, "admin:" + Guid.NewGuid().ToString("N"))],
                cancellationToken);
            if (posted.Outcome == LedgerOutcome.InsufficientFunds)
            {
                Console.Error.WriteLine("The balance does not cover that debit; nothing changed.");
                return 1;
            }
            // One operation was sent, so the first entry is the one to report; its
            // RemainingBalance is the balance after this change.
            Console.WriteLine($"#{posted.Entries[0].TrxId}: {coin} balance of player {playerId} is now {posted.Entries[0].RemainingBalance}.");
            return 0;
        });
        return adjust;
    }
}
