namespace Morvix.Server.Data.Entities;

/// <summary>A single-use key of one web game match, stored as the SHA-256 hash of the key text.</summary>
public sealed class GameKey
{
    public long Id { get; set; }
    public required byte[] KeyHash { get; set; }
    public long PlayerId { get; set; }

    /// <summary>"math" or "ludo".</summary>
    public required string Game { get; set; }

    /// <summary>The currency of a Ludo match (its fee and its prize); the math game's is Token.</summary>
    public int Currency { get; set; }
    public long EntryFee { get; set; }
    public DateTime IssuedAt { get; set; }
    public DateTime ExpiresAt { get; set; }

    /// <summary>When the game reported its result with this key, or the Ludo key joined its match; set once.</summary>
    public DateTime? UsedAt { get; set; }

    /// <summary>
    /// A Ludo key's end: when its match ended for it (won, lost, left, abandoned, expired) or its fee was
    /// refunded; set once. A key joined but never settled lost its match (a restart) and is refunded at expiry.
    /// </summary>
    public DateTime? SettledAt { get; set; }
}
