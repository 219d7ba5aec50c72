namespace Morvix.Server.Data.Entities;

/// <summary>One sign-in: every refresh token rotated from it, and the access tokens issued with them.</summary>
public sealed class TokenFamily
{
    public Guid Id { get; set; }
    public long PlayerId { get; set; }
    public DateTime CreatedAt { get; set; }
    public DateTime? RevokedAt { get; set; }
}
