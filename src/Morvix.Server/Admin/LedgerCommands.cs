/*
 * Builds the "ledger" command, whose "check" action prints the balances that LedgerAudit finds to
 * differ from the sum of their rows. It only reports and corrects nothing.
 */
using System.CommandLine;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Admin;

public static class LedgerCommands
{
    public static Command Create()
    {
        var check = new Command("check", "Verify that every balance equals the sum of its transaction rows.");
        check.SetAction(async (_, cancellationToken) =>
        {
            await using var scope = AdminHost.Build().Services.CreateAsyncScope();
            var mismatches = await scope.ServiceProvider.GetRequiredService<LedgerAudit>().FindMismatchesAsync(cancellationToken);
            foreach (var m in mismatches)
            {
                Console.WriteLine($"player {m.PlayerId} currency {m.Currency}: balance {m.Balance}, rows {m.RowSum}");
            }
            Console.WriteLine(mismatches.Count == 0 ? "Every balance matches its rows." : $"{mismatches.Count} balances do not match.");
            // A single mismatch makes the exit code 1, so a scheduled job can detect it without
            // reading the output.
            return mismatches.Count == 0 ? 0 : 1;
        });
        return new Command("ledger", "Check the ledger.") { check };
    }
}
