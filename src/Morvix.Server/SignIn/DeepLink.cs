using System.Globalization;
using Morvix.Server.Auth;

namespace Morvix.Server.SignIn;

/// <summary>The hub's deep link that carries a finished sign-in back into the app.</summary>
public static class DeepLink
{
    /// <param name="state">The hub's state from the start of the sign-in, handed back as it came; empty for none.</param>
    public static string Build(string baseLink, IssuedTokens tokens, string state)
    {
        var separator = baseLink.Contains('?') ? '&' : '?';
        var link = baseLink + separator
            + "access_token=" + Uri.EscapeDataString(tokens.AccessToken)
            + "&refresh_token=" + Uri.EscapeDataString(tokens.RefreshToken)
            + "&uid=" + tokens.PlayerId.ToString(CultureInfo.InvariantCulture);
        return state.Length == 0 ? link : link + "&" + HubState.QueryName + "=" + Uri.EscapeDataString(state);
    }
}
