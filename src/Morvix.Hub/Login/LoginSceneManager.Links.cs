using Microsoft.Extensions.Logging;

namespace Morvix.Hub.Login;

// Google sign-in: the system browser opens the server's sign-in page, which ends with a deep link
// carrying the pair and the state this hub sent; and the raw sign-in result. Links are logged
// without their query (the tokens).
public sealed partial class LoginSceneManager
{
    public const string GoogleLoginPath = "login-google";
    public const string GoogleLoginQuery = "?device=android";
    public const string LinkRefusedToast = "This sign-in link did not come from a sign-in started here. Press \"Sign in with Google\" to sign in.";
    public const string VerifyingText = "Verifying...";
    public const string LoginFailedToast = "Failed to login Try Again";
    public const string NoBrowserToast = "No web browser could be started on this computer.";

    /// <summary>The sign-in started by the Google button, until its link arrives or it lapses.</summary>
    public PendingSignIn? PendingGoogleSignIn { get; private set; }

    public void OnDeepLinkActivated(string url)
    {
        if (url == handledDeepLink)
        {
            Log.LogInformation("Deep link already handled, ignoring: {Link}", WithoutQuery(url));
            return;
        }
        var values = ParseQuery(QueryOf(url));
        if (SignInLinkCheck.Refusal(url, values, PendingGoogleSignIn, Host.Time) is { } refusal)
        {
            Log.LogWarning("A sign-in link was refused ({Reason}): {Link}", refusal, WithoutQuery(url));
            Game.uiManager?.ShowToast(LinkRefusedToast);
            if (PendingGoogleSignIn?.HasLapsed(Host.Time) != false) EndBrowserWait();
            return;
        }
        // One link per sign-in: a copy of it, or a later one, finds nothing pending.
        PendingGoogleSignIn = null;
        ShowBrowserWait(false);
        var ui = Game.uiManager;
        ui?.ShowGameLoading(true);
        ui?.loadingDialogue?.ShowLoadingText(VerifyingText);
        Log.LogInformation("Deep link received: {Link}", WithoutQuery(url));
        handledDeepLink = url;

        var accessToken = values.GetValueOrDefault("access_token", "");
        var refreshToken = values.GetValueOrDefault("refresh_token", "");
        var uid = values.GetValueOrDefault("uid", "");
        if (accessToken.Length == 0 || refreshToken.Length == 0 || uid.Length == 0)
        {
            handledDeepLink = null;
            ShowLoginButtons(true);
            Log.LogInformation("Empty Deep Link Found");
            ui?.ShowGameLoading(false);
            return;
        }
        Log.LogInformation("UID: {Uid}", uid);
        StorePair(accessToken, refreshToken, uid);
        VerifyNewPair();
    }

    /// <summary>Accepts a sign-in result as a raw query text ("access_token=...&amp;refresh_token=...&amp;uid=...").</summary>
    public void OnLoginSuccess(string? queryParams)
    {
        string accessToken = "", refreshToken = "", uid = "";
        foreach (var piece in (queryParams ?? "").Split('&'))
        {
            var parts = piece.Split('=');
            if (parts.Length < 2) continue;
            switch (parts[0])
            {
                case "access_token": accessToken = parts[1]; break;
                case "refresh_token": refreshToken = parts[1]; break;
                case "uid": uid = parts[1]; break;
            }
        }
        if (accessToken.Length == 0 || refreshToken.Length == 0 || uid.Length == 0)
        {
            Log.LogError("Failed to parse login response");
            Game.uiManager?.ShowToast(LoginFailedToast);
        }
        StorePair(accessToken, refreshToken, uid);
        VerifyNewPair();
    }

    /// <summary>
    /// The values of a query text: one leading "?" dropped, pieces split at "&amp;", each at its first "=",
    /// keys and values percent-decoded ("+" stays "+"), a later key replacing an earlier one, a piece
    /// without "=" giving an empty value and a piece starting with "=" skipped.
    /// </summary>
    public static Dictionary<string, string> ParseQuery(string? query)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(query)) return values;
        if (query.StartsWith('?')) query = query[1..];
        foreach (var piece in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = piece.IndexOf('=');
            if (equals == 0) continue;
            if (equals < 0) values[Uri.UnescapeDataString(piece)] = "";
            else values[Uri.UnescapeDataString(piece[..equals])] = Uri.UnescapeDataString(piece[(equals + 1)..]);
        }
        return values;
    }

    /// <summary>The address without its query and fragment, safe for the log.</summary>
    public static string WithoutQuery(string url)
    {
        var end = url.IndexOfAny(['?', '#']);
        return end < 0 ? url : url[..end];
    }

    // From "?" up to any "#"; a link that is not an address has no values.
    private static string QueryOf(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out _)) return "";
        var start = url.IndexOf('?');
        if (start < 0) return "";
        var end = url.IndexOf('#', start);
        return end < 0 ? url[start..] : url[start..end];
    }
}
