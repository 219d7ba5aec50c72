namespace Morvix.Server.Auth;

/// <summary>What a verified access token says: whose it is and which sign-in it belongs to.</summary>
public sealed record AccessTokenClaims(long PlayerId, Guid FamilyId, DateTime ValidFrom, DateTime ExpiresAt);
