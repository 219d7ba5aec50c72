using System.Numerics;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Wallet;

/// <summary>
/// Plays a reward into the menu's balance display of its currency: tokens into the token display,
/// every other currency into the coin display.
/// </summary>
public static class PrizePlayback
{
    public static void Play(Prizes prizes, Vector3 collectPosition)
    {
        if (GameManager.Instance is not { menuScreenManager: { } menu, uiManager: { } ui }) return;
        var (image, text) = prizes.CoinType == CoinType.Token
            ? (menu.TokenBalanceImage, menu.TokenText)
            : (menu.CoinBalanceImage, menu.CoinText);
        ui.ShowCoinAnimation(collectPosition, image.Rect.WorldPosition, prizes, image.Rect, text);
    }
}
