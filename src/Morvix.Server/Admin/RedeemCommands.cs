/*
 * Builds the "redeem" command, with which an administrator makes, lists and revokes redeem codes
 * through RedeemService. The ids printed by "create" and "list" are what "revoke" takes. Each
 * action resolves the service from an async scope of a freshly built host. Exit code 0 means
 * success, 1 that there was no open code to revoke, and 2 that the arguments of "create" were
 * refused.
 */
using System.CommandLine;
using System.Globalization;
using Morvix.Server.Domain;
using Morvix.Server.Domain.Redeem;

namespace Morvix.Server.Admin;

public static class RedeemCommands
{
    public static Command Create()
    {
        var currency = CurrencyOption.Create();
        var amount = new Option<int>("--amount") { Description = "What the code pays.", Required = true };
        var players = new Option<int>("--players") { Description = "How many players may use it, each once.", DefaultValueFactory = _ => 1 };
        var days = new Option<int>("--days") { Description = "Days until it expires.", DefaultValueFactory = _ => 30 };
        var note = new Option<string>("--note") { Description = "What the code is for (shown in the list).", DefaultValueFactory = _ => "" };
        var create = new Command("create", "Make a code; its text is shown once and stored only as a hash.") { currency, amount, players, days, note };
        create.SetAction(async (result, cancellationToken) =>
        {
            // Refused before the host is built, so nothing is stored for bad input. Zero is as
            // invalid as a negative number: such a code would pay nothing, admit nobody or expire
            // at once.
            if (CurrencyOption.Parse(result.GetValue(currency)) is not { } coin || result.GetValue(amount) <= 0
                || result.GetValue(players) <= 0 || result.GetValue(days) <= 0)
            {
                Console.Error.WriteLine("Give --currency token|coin and a positive --amount, --players and --days.");
                return 2;
            }
            await using var scope = AdminHost.Build().Services.CreateAsyncScope();
            // The number of days becomes a duration, so expiry is counted in whole 24-hour spans:
            // --days 30 passes 720 hours.
            var code = await scope.ServiceProvider.GetRequiredService<RedeemService>().CreateAsync(coin, result.GetValue(amount),
                result.GetValue(players), TimeSpan.FromDays(result.GetValue(days)), result.GetValue(note) ?? "", cancellationToken);
            // The only place where the code's text is printed; the administrator must copy it now,
            // since the list shows just the id and the note.
            Console.WriteLine($"Code {code.Id}: {code.Text}");
            return 0;
        });

        var list = new Command("list", "List the codes, newest first.");
        list.SetAction(async (_, cancellationToken) =>
        {
            await using var scope = AdminHost.Build().Services.CreateAsyncScope();
            Console.WriteLine($"{"ID",-6} {"PAYS",-12} {"USED",-9} {"EXPIRES (UTC)",-19} {"STATE",-8} NOTE");
            foreach (var c in await scope.ServiceProvider.GetRequiredService<RedeemService>().ListAsync(cancellationToken))
            {
                // Revocation is tested first, so a code that is both revoked and fully used shows
                // as revoked. With MaxUses 3, a code that was not revoked is open at 2 uses and
                // used up at 3.
                var state = c.RevokedAt is not null ? "revoked" : c.Uses >= c.MaxUses ? "used up" : "open";
                // The amount and currency, and the two use counts, are joined in an inner string
                // first, so that the padding applies to the pair as one column.
                Console.WriteLine($"{c.Id,-6} {$"{c.Amount} {(CoinType)c.Currency}",-12} {$"{c.Uses}/{c.MaxUses}",-9} " +
                    $"{c.ExpiresAt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),-19} {state,-8} {ConsoleText.Escape(c.Note)}");
            }
            return 0;
        });

        var id = new Argument<long>("id") { Description = "The code's id (from the list)." };
        var revoke = new Command("revoke", "Stop a code from working.") { id };
        revoke.SetAction(async (result, cancellationToken) =>
        {
            await using var scope = AdminHost.Build().Services.CreateAsyncScope();
            var revoked = await scope.ServiceProvider.GetRequiredService<RedeemService>().RevokeAsync(result.GetValue(id), cancellationToken);
            Console.WriteLine(revoked ? $"Code {result.GetValue(id)} is revoked." : $"No open code with id {result.GetValue(id)}.");
            // False covers an id without an open code, so revoking the same code again may end
            // with 1 without anything being damaged.
            return revoked ? 0 : 1;
        });
        return new Command("redeem", "Make, list and revoke redeem codes.") { create, list, revoke };
    }
}
