/*
 * Builds the "cashouts" command, which lists reward redemptions and lets an administrator approve
 * or reject one by its id. Both decisions come from one shared builder and differ only in the
 * service call handed to it and in their wording. Each run builds its own host and opens one async
 * scope, from which CashOutService is resolved.
 */
using System.CommandLine;
using System.Globalization;
using Morvix.Server.Domain.CashOut;

namespace Morvix.Server.Admin;

public static class CashOutCommands
{
    public static Command Create()
    {
        var all = new Option<bool>("--all") { Description = "Also the decided ones." };
        var take = new Option<int>("--take") { Description = "How many, newest first.", DefaultValueFactory = _ => 50 };
        var list = new Command("list", "List pending reward redemptions (cash-outs).") { all, take };
        list.SetAction(async (result, cancellationToken) =>
        {
            await using var scope = AdminHost.Build().Services.CreateAsyncScope();
            // The first argument asks for pending rows only, hence the negated --all. A --take of
            // 0 or below still asks for one row.
            var rows = await scope.ServiceProvider.GetRequiredService<CashOutService>()
                .ListAsync(!result.GetValue(all), Math.Max(1, result.GetValue(take)), cancellationToken);
            Console.WriteLine($"{"ID",-6} {"PLAYER",-8} {"COINS",-9} {"METHOD",-7} {"STATE",-9} {"CREATED (UTC)",-19} ACCOUNT");
            foreach (var w in rows)
            {
                // Any status other than 0 and 1 prints as rejected.
                var state = w.Status switch { 0 => "pending", 1 => "approved", _ => "rejected" };
                Console.WriteLine($"{w.Id,-6} {w.PlayerId,-8} {w.Coins,-9} {((WithdrawMethod)w.Method).Display(),-7} {state,-9} " +
                    $"{w.CreatedAt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),-19} {ConsoleText.Escape(w.AccountInfo)}");
            }
            return 0;
        });
        return new Command("cashouts", "Decide reward redemptions: the coins left the balance when the player asked.")
        {
            list,
            Decision("approve", "Mark it paid.", (service, id, ct) => service.ApproveAsync(id, ct)),
            Decision("reject", "Refuse it and give the coins back.", (service, id, ct) => service.RejectAsync(id, ct)),
        };
    }

    /// <summary>
    /// The name doubles as the verb in the success line: approving 7 prints "Cash-out 7: approve
    /// done."
    /// </summary>
    private static Command Decision(string name, string description, Func<CashOutService, long, CancellationToken, Task<CashOutDecision>> decide)
    {
        var id = new Argument<long>("id") { Description = "The cash-out's id (from the list)." };
        var command = new Command(name, description) { id };
        command.SetAction(async (result, cancellationToken) =>
        {
            await using var scope = AdminHost.Build().Services.CreateAsyncScope();
            var outcome = await decide(scope.ServiceProvider.GetRequiredService<CashOutService>(), result.GetValue(id), cancellationToken);
            Console.WriteLine(outcome switch
            {
                CashOutDecision.Done => $"Cash-out {result.GetValue(id)}: {name} done.",
                CashOutDecision.NotFound => $"No cash-out with id {result.GetValue(id)}.",
                _ => $"Cash-out {result.GetValue(id)} was decided before; nothing changed.",
            });
            // Only Done exits with 0; an unknown id and an already decided cash-out both exit with
            // 1, so a script that repeats an approval sees a failure although nothing changed.
            return outcome == CashOutDecision.Done ? 0 : 1;
        });
        return command;
    }
}
