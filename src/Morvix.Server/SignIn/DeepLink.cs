using System.Globalization;
using Morvix.Server.Auth;

namespace Morvix.Server.SignIn;

/// <summary>The hub's deep link that carries a finished sign-in back into the app.</summary>
public static class DeepLink
{
    public static string Build(string baseLink, IssuedTokens tokens)
    {
        var separator = baseLink.Contains('?') ? '&' : '?';
        return baseLink + separator
            + "access_token=" + Uri.EscapeDataString(tokens.AccessToken)
            + "&refresh_token=" + Uri.EscapeDataString(tokens.RefreshToken)
            + "&uid=" + tokens.PlayerId.ToString(CultureInfo.InvariantCulture);
    }
}
