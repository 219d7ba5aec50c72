/*
 * Lets wallet tests prepare and check a running RealServer without going through the hub. Admin
 * commands start the server's assembly as a second process on the same data folder, so a code made
 * there can be redeemed at the running server. Details and balances are read over HTTP as the
 * player, which gives a test the server's own figures to hold against what the menu shows.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Morvix.Server;

namespace Morvix.Hub.Tests.Menu.Wallet;

/// <summary>The real server's admin command line on a test server's database, and plain API calls to read what it holds.</summary>
public static partial class ServerAdmin
{
    /// <summary>Makes a one-player code with "redeem create" and returns its text as printed.</summary>
    public static async Task<string> CreateRedeemCodeAsync(RealServer server, string currency, int amount)
    {
        var output = await RunAsync(server, "redeem", "create", "--currency", currency, "--amount", amount.ToString(),
            "--note", "hub test");
        // Picks the code out of whatever else was printed: four groups of four, such as
        // ABCD-2345-EFGH-6789. Output without a code gives an empty string here, not an exception.
        return PrintedCode().Match(output).Value;
    }

    public static async Task<string> RunAsync(RealServer server, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(ServerApp).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["Server__DataDirectory"] = server.DataFolder;
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        using var process = Process.Start(start)!;
        // Both pipes are read before the wait: a child that fills an unread pipe blocks, and
        // WaitForExitAsync would then not return.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        // A non-zero exit code fails the test with the command's error output as the message.
        Assert.True(process.ExitCode == 0, await error);
        return await output;
    }

    /// <summary>Posts to an endpoint as the player and returns the answer's Data.</summary>
    public static async Task<JsonElement> CallAsync(RealServer server, (string access, string userId) player, string path)
    {
        using var client = new HttpClient();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", player.access);
        using var answer = await client.PostAsJsonAsync(server.BaseUrl + path, new Dictionary<string, string> { ["user_id"] = player.userId });
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Equal(200, json.RootElement.GetProperty("StatusCode").GetInt32());
        // Cloned because the element points into the document, which is disposed on return.
        return json.RootElement.GetProperty("Data").Clone();
    }

    public static async Task<(long tokens, long coins)> BalanceAsync(RealServer server, (string access, string userId) player)
    {
        var data = await CallAsync(server, player, "api/ajax/get-user-balance");
        return (data.GetProperty("TokenBalance").GetInt64(), data.GetProperty("CoinBalance").GetInt64());
    }

    [GeneratedRegex("[A-Z2-9]{4}(-[A-Z2-9]{4}){3}")]
    private static partial Regex PrintedCode();
}
