namespace Morvix.Hub.Api.Records;

/// <summary>A new token pair: the answer of guest sign-in and of token renewal.</summary>
public sealed class RefreshTokenData
{
    public string? RefreshToken { get; set; }
    public string? JWT_Token { get; set; }
    public string? UserID { get; set; }
}
