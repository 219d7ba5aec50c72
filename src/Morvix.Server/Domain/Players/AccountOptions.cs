namespace Morvix.Server.Domain.Players;

/// <summary>What a new player starts with (section "Accounts").</summary>
public sealed class AccountOptions
{
    public const string Section = "Accounts";

    public long SignUpTokenBonus { get; set; } = 100;
    public long SignUpCoinBonus { get; set; }
}
