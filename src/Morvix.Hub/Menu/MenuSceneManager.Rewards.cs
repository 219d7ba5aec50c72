using System.Numerics;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu;

// Rewards fly into the header: tokens into the token balance, every other currency into the coin balance.
public sealed partial class MenuSceneManager
{
    /// <summary>The balance icon and text a reward of <paramref name="coinType"/> counts on.</summary>
    public (Image balanceImage, Label balanceText) BalanceDisplayFor(CoinType coinType) =>
        coinType == CoinType.Token ? (TokenBalanceImage, TokenText) : (CoinBalanceImage, CoinText);

    /// <summary>Plays <paramref name="prize"/> from <paramref name="collectPosition"/> (a world point) into its balance display.</summary>
    public void ShowReward(Vector3 collectPosition, Prizes prize)
    {
        var (image, text) = BalanceDisplayFor(prize.CoinType);
        GameManager.Instance?.uiManager?.ShowCoinAnimation(collectPosition, image.Rect.WorldPosition, prize, image.Rect, text);
    }
}
