/*
 * Runs the server's admin commands as real child processes against the database of a running test
 * host, and checks their exit codes, their text and their effect on players. Each test starts a
 * host, signs in a guest, and builds environment variables that point the child at the host's data
 * directory and connection string. RunAsync then starts the server assembly with a command's words
 * as arguments and returns exit code and output. The steps build on one another: a code must be
 * redeemed before there are coins to cash out, and cash-outs must exist before they are decided.
 * Assertions on captured output come last, after the whole sequence has run.
 */
using System.Diagnostics;

namespace Morvix.Server.Tests;

public sealed class AdminCommandTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task The_admin_commands_migrate_list_show_and_check_players(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync("admin-device");
        // The child process shares no memory with the host, so these settings are what make both
        // work on the same data.
        var environment = new Dictionary<string, string>
        {
            ["Server__DataDirectory"] = host.DataDirectory,
            ["ConnectionStrings__Postgres"] = host.Services.GetRequiredService<Morvix.Server.Data.DatabaseOptions>().PostgresConnectionString ?? "",
        };

        var migrate = await RunAsync(environment, "migrate");
        var list = await RunAsync(environment, "players", "list");
        var show = await RunAsync(environment, "players", "show", player.UserId);
        var check = await RunAsync(environment, "ledger", "check");
        // The database is new and holds one guest, so this id matches no player and the command
        // must exit with 1.
        var missing = await RunAsync(environment, "players", "show", "999999");

        Assert.Equal((0, "The database is up to date."), (migrate.ExitCode, migrate.Output.Trim()));
        // A guest is listed by its keyed login, never by its e-mail (the device's secret).
        Assert.Contains("guest-hmac:", list.Output);
        Assert.DoesNotContain("admin-device", list.Output + show.Output);
        Assert.Contains("Token: 100", show.Output);
        Assert.Contains("+100 Token signup: Welcome bonus", show.Output);
        Assert.Equal((0, "Every balance matches its rows."), (check.ExitCode, check.Output.Trim()));
        Assert.Equal(1, missing.ExitCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_economy_commands_make_codes_decide_cash_outs_adjust_balances_and_close_a_period(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync("admin-device");
        var environment = new Dictionary<string, string>
        {
            ["Server__DataDirectory"] = host.DataDirectory,
            ["ConnectionStrings__Postgres"] = host.Services.GetRequiredService<Morvix.Server.Data.DatabaseOptions>().PostgresConnectionString ?? "",
        };

        var create = await RunAsync(environment, "redeem", "create", "--currency", "coin", "--amount", "120000", "--note", "launch");
        // The code is read from the printed text as four dash-separated groups of four characters.
        // If nothing matched, Value would be empty and the redemption below would not answer 200.
        var code = System.Text.RegularExpressions.Regex.Match(create.Output, "[A-Z2-9]{4}(-[A-Z2-9]{4}){3}").Value;
        Assert.Equal(200, (await host.CallAsync("get-redeem-code-reward", player, Economy.Body(("code", code)))).StatusCode);
        var codes = await RunAsync(environment, "redeem", "list");
        // Ids can be written as literals because the database is new: the first code is 1, and the
        // two cash-outs further down are 1 and 2.
        var revoke = await RunAsync(environment, "redeem", "revoke", "1");

        // The account text carries a raw escape character, the start of a terminal control
        // sequence, to see how the list command prints it.
        var cashOut = Economy.Body(("coin_amount", 50000), ("method", 2), ("account_info", "01712345678\u001b[2J"));
        Assert.Equal(200, (await host.CallAsync("get-cash-withdrawals", player, cashOut)).StatusCode);
        Assert.Equal(200, (await host.CallAsync("get-cash-withdrawals", player, cashOut)).StatusCode);
        var pending = await RunAsync(environment, "cashouts", "list");
        var approve = await RunAsync(environment, "cashouts", "approve", "1");
        var reject = await RunAsync(environment, "cashouts", "reject", "2");
        var again = await RunAsync(environment, "cashouts", "reject", "2");

        var credit = await RunAsync(environment, "players", "adjust", player.UserId, "--currency", "token", "--amount", "400", "--reason", "Support gift");
        // The player holds far fewer than 100000 tokens, so this debit must be refused; the final
        // balance shows that nothing was taken.
        var overdraw = await RunAsync(environment, "players", "adjust", player.UserId, "--currency", "token", "--amount", "-100000", "--reason", "Too much");

        host.Clock.Advance(TimeSpan.FromMinutes(1));
        await host.PlayToScoreAsync(player, 40);
        Assert.Single((await host.CallAsync("get-leaderboard", player, Economy.Body(("game_name", "math")))).Data.GetProperty("Leaderboard").EnumerateArray());
        var close = await RunAsync(environment, "leaderboard", "close", "--game", "math");
        var check = await RunAsync(environment, "ledger", "check");

        // The list was captured after the redemption but before the revoke, hence 1/1 uses and
        // "used up".
        Assert.Matches(@"1 +120000 Coin +1/1 .* used up +launch", codes.Output);
        Assert.Equal(0, revoke.ExitCode);
        var row = pending.Output.Split('\n').First(l => l.StartsWith("1 ", StringComparison.Ordinal));
        Assert.EndsWith("01712345678\\u001b[2J", row.TrimEnd());
        // The second rejection of cash-out 2 must exit with 1, since it was already decided.
        Assert.Equal((0, 0, 1), (approve.ExitCode, reject.ExitCode, again.ExitCode));
        Assert.Equal(0, credit.ExitCode);
        Assert.Equal(1, overdraw.ExitCode);
        Assert.Equal(0, close.ExitCode);
        Assert.Equal((0, "Every balance matches its rows."), (check.ExitCode, check.Output.Trim()));
        Assert.Empty((await host.CallAsync("get-leaderboard", player, Economy.Body(("game_name", "math")))).Data.GetProperty("Leaderboard").EnumerateArray());
        // Tokens are 100 from signup, 400 from the adjustment and 5000 more by the time the
        // leaderboard is closed. Coins are 120000 less two cash-outs of 50000, plus one refund of
        // 50000, which leaves 70000.
        Assert.Equal((100 + 400 + 5000, 120000 - 50000), await host.BalanceAsync(player));
    }

    /// <summary>
    /// Returns standard output followed by standard error as one string, so an exact comparison
    /// also fails when anything is written to the error stream.
    /// </summary>
    private static async Task<(int ExitCode, string Output)> RunAsync(Dictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(ServerApp).Assembly.Location);
        // ArgumentList escapes each entry, so a value with a space such as "Support gift" arrives
        // as one argument.
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }
        // Information-level log lines would mix with the command's text and break the assertions
        // that compare the whole output.
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an undrained pipe blocks on its
        // write and would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output + await error);
    }
}
