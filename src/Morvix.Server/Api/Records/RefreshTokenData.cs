namespace Morvix.Server.Api.Records;

/// <summary>A token pair: the answer of guest sign-in and renewal.</summary>
public sealed record RefreshTokenData(string RefreshToken, string JWT_Token, string UserID);
