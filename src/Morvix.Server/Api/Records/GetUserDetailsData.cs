/*
 * Carries a player's profile and balances; only Referrer may be null.
 */
namespace Morvix.Server.Api.Records;

public sealed record GetUserDetailsData(
    string Name,
    string Email,
    string? Referrer,
    string ReferCode,
    long TokenBalance,
    long CoinBalance,
    string AvatarURL,
    bool IsActive);
