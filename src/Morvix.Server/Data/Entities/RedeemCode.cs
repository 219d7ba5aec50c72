namespace Morvix.Server.Data.Entities;

/// <summary>A redeem code made by an admin, stored only as the SHA-256 hash of its normalised text.</summary>
public sealed class RedeemCode
{
    public long Id { get; set; }
    public required byte[] CodeHash { get; set; }
    public int Currency { get; set; }
    public int Amount { get; set; }

    /// <summary>How many players may use it (each once).</summary>
    public int MaxUses { get; set; }
    public int Uses { get; set; }
    public DateTime ExpiresAt { get; set; }
    public DateTime? RevokedAt { get; set; }
    public DateTime CreatedAt { get; set; }
    public required string Note { get; set; }
}
