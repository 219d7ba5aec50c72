/*
 * Declares the required currency option shared by the admin commands and turns its text into a
 * CoinType.
 */
using System.CommandLine;
using Morvix.Server.Domain;

namespace Morvix.Server.Admin;

/// <summary>"--currency token" or "--currency coin".</summary>
public static class CurrencyOption
{
    public static Option<string> Create() => new("--currency")
    {
        Description = "token or coin.",
        Required = true,
    };

    /// <summary>
    /// Case is ignored; null or an unknown word gives null, which callers reject.
    /// </summary>
    public static CoinType? Parse(string? value) => value?.ToLowerInvariant() switch
    {
        "token" => CoinType.Token,
        "coin" => CoinType.Coin,
        _ => null,
    };
}
