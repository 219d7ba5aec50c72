using Microsoft.Extensions.Logging;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Wallet;

/// <summary>How the wallet panels tell the player: toasts, and server failures logged and toasted with the server's text.</summary>
public static class WalletMessages
{
    public static void Toast(string text) => GameManager.Instance?.uiManager?.ShowToast(text);

    public static void ServerFailure(ILogger log, string message)
    {
        log.LogError("{Message}", message);
        Toast(message);
    }
}
