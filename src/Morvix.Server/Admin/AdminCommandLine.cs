using System.CommandLine;
using Morvix.Server.Data;

namespace Morvix.Server.Admin;

/// <summary>
/// The server executable's command line: without a command it serves; "migrate", "players",
/// "ledger", "redeem", "cashouts" and "leaderboard" are administration commands that use the same settings.
/// </summary>
public static class AdminCommandLine
{
    public static RootCommand Create(string[] args)
    {
        var root = new RootCommand("Morvix server. Without a command it serves the hub's API and pages.")
        {
            TreatUnmatchedTokensAsErrors = false,
        };
        root.SetAction(async (_, cancellationToken) =>
        {
            var app = ServerApp.Build(args);
            await DatabaseMigrator.MigrateAsync(app.Services, cancellationToken);
            await app.RunAsync();
            return 0;
        });

        var migrate = new Command("migrate", "Create the database or bring it up to date, then exit.");
        migrate.SetAction(async (_, cancellationToken) =>
        {
            await DatabaseMigrator.MigrateAsync(AdminHost.Build().Services, cancellationToken);
            Console.WriteLine("The database is up to date.");
            return 0;
        });
        root.Add(migrate);
        root.Add(PlayerCommands.Create());
        root.Add(LedgerCommands.Create());
        root.Add(RedeemCommands.Create());
        root.Add(CashOutCommands.Create());
        root.Add(LeaderboardCommands.Create());
        return root;
    }
}
