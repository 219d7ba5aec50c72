/*
 * Queues the JSON answers that the menu's start-up asks for on a ScriptedServer. The helpers
 * return the server, so calls chain, and StartUp joins them into one successful start. Answers for
 * one path are used up in the order they were added, so a test scripts failures before or between
 * these calls.
 */
namespace Morvix.Hub.Tests.Menu;

/// <summary>Scripted answers of the menu's three endpoints.</summary>
public static class MenuScript
{
    public const string Details = "api/ajax/get-game-details";
    public const string User = "api/ajax/get-user-details";
    public const string Balance = "api/ajax/get-user-balance";

    /// <summary>
    /// A null version leaves the Version property out of the JSON altogether, while UpdateURL is
    /// still sent.
    /// </summary>
    public static ScriptedServer GameDetails(this ScriptedServer server, string? version = "1.0.0") =>
        server.Envelope(Details, 200, version == null
            ? "{\"UpdateURL\":\"https://example.invalid/new\"}"
            : $"{{\"Version\":\"{version}\",\"UpdateURL\":\"https://example.invalid/new\"}}");

    public static ScriptedServer UserDetails(this ScriptedServer server, string? name = "Ana", long tokens = 100, long coins = 0,
        string email = "ana@example.invalid")
    {
        // Null drops the Name property, but "" is sent as an empty name. The text goes in
        // unescaped, so it must already be valid inside a JSON string.
        var nameJson = name == null ? "" : $"\"Name\":\"{name}\",";
        return server.Envelope(User, 200, $"{{{nameJson}\"Email\":\"{email}\",\"TokenBalance\":{tokens},\"CoinBalance\":{coins}}}");
    }

    public static ScriptedServer Balances(this ScriptedServer server, long tokens, long coins, int times = 1)
    {
        // Adds one answer per expected poll, since a poll uses one up.
        for (var i = 0; i < times; i++)
            server.Envelope(Balance, 200, $"{{\"TokenBalance\":{tokens},\"CoinBalance\":{coins}}}");
        return server;
    }

    /// <summary>A whole start-up: equal version, the player, and balance answers for several polls.</summary>
    public static ScriptedServer StartUp(this ScriptedServer server, string? name = "Ana", long tokens = 100, long coins = 0) =>
        server.GameDetails().UserDetails(name, tokens, coins).Balances(tokens, coins, times: 6);
}
