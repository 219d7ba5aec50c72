namespace Morvix.Server.Auth;

/// <summary>A fresh token pair for a player.</summary>
public sealed record IssuedTokens(string AccessToken, string RefreshToken, long PlayerId);
