/*
 * Carries the tokens and user id that From reads out of a sign-in envelope.
 */
namespace Morvix.Server.Tests.Infrastructure;

public sealed record SignedInPlayer(string AccessToken, string RefreshToken, string UserId)
{
    public static SignedInPlayer From(Envelope envelope) =>
        new(envelope.Text("JWT_Token"), envelope.Text("RefreshToken"), envelope.Text("UserID"));
}
