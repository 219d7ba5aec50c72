using System.Diagnostics;

namespace Morvix.Server.Tests;

public sealed class AdminCommandTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task The_admin_commands_migrate_list_show_and_check_players(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync("admin-device");
        var environment = new Dictionary<string, string>
        {
            ["Server__DataDirectory"] = host.DataDirectory,
            ["ConnectionStrings__Postgres"] = host.Services.GetRequiredService<Morvix.Server.Data.DatabaseOptions>().PostgresConnectionString ?? "",
        };

        var migrate = await RunAsync(environment, "migrate");
        var list = await RunAsync(environment, "players", "list");
        var show = await RunAsync(environment, "players", "show", player.UserId);
        var check = await RunAsync(environment, "ledger", "check");
        var missing = await RunAsync(environment, "players", "show", "999999");

        Assert.Equal((0, "The database is up to date."), (migrate.ExitCode, migrate.Output.Trim()));
        Assert.Contains("guest:admin-device" + ServerHost.GuestSuffix, list.Output);
        Assert.Contains("Token: 100", show.Output);
        Assert.Contains("+100 Token signup: Welcome bonus", show.Output);
        Assert.Equal((0, "Every balance matches its rows."), (check.ExitCode, check.Output.Trim()));
        Assert.Equal(1, missing.ExitCode);
    }

    private static async Task<(int ExitCode, string Output)> RunAsync(Dictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(ServerApp).Assembly.Location);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output + await error);
    }
}
