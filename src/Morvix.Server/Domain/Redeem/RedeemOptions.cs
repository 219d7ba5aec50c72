namespace Morvix.Server.Domain.Redeem;

/// <summary>Section "Redeem".</summary>
public sealed class RedeemOptions
{
    public const string Section = "Redeem";

    /// <summary>Code checks per player and per client address in any hour.</summary>
    public int AttemptsPerHour { get; set; } = 100;
}
