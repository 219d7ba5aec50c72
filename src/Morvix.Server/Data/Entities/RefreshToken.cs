namespace Morvix.Server.Data.Entities;

/// <summary>A refresh token, stored only as its SHA-256 hash.</summary>
public sealed class RefreshToken
{
    public long Id { get; set; }
    public Guid FamilyId { get; set; }
    public long PlayerId { get; set; }
    public required byte[] TokenHash { get; set; }
    public DateTime CreatedAt { get; set; }
    public DateTime ExpiresAt { get; set; }

    /// <summary>When this token was exchanged for a newer one; null while it is the current one.</summary>
    public DateTime? ReplacedAt { get; set; }
}
