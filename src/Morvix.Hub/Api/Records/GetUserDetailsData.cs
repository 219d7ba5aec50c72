/*
 * Holds the profile as decoded from JSON: texts absent from the answer stay null, absent balances
 * stay 0 and IsActive stays false.
 */
namespace Morvix.Hub.Api.Records;

/// <summary>The player's profile and balances.</summary>
public sealed class GetUserDetailsData
{
    public string? Name { get; set; }
    public string? Email { get; set; }
    public string? Referrer { get; set; }
    public string? ReferCode { get; set; }
    public long TokenBalance { get; set; }
    public long CoinBalance { get; set; }
    public string? AvatarURL { get; set; }
    public bool IsActive { get; set; }
}
