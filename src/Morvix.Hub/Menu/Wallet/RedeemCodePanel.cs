using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Wallet;

/// <summary>
/// The redeem overlay: the player enters a code bought or received elsewhere and gets its reward, played
/// into the menu's balance display. A second button opens the code shop in the system browser.
/// </summary>
public sealed class RedeemCodePanel : Behaviour
{
    public const string RedeemPath = "api/ajax/get-redeem-code-reward";
    public const string ShopPage = "buy-redeem-code";
    private const int ShortestCode = 8;

    public InputField redeemCodeInputField = null!;

    protected override void OnShown() => redeemCodeInputField.Text = "";

    public void OnPurchaseCodeBtnClicked() => SystemBrowserPage.Open(Host, Log, StaticStrings.BASE_URL + ShopPage);

    public void OnRedeemCodeButtonClicked()
    {
        var code = redeemCodeInputField.Text;
        if (code.Length == 0)
        {
            WalletMessages.Toast("Please enter a redeem code.");
            return;
        }
        if (code.Length < ShortestCode)
        {
            WalletMessages.Toast("Please enter a valid redeem code.");
            return;
        }
        if (GameManager.Instance is not { } game) return;
        StartTask(game.SendApiRequest<Prizes>(new Dictionary<string, object?> { ["code"] = code },
            StaticStrings.BASE_URL + RedeemPath, OnRedeemed, message => WalletMessages.ServerFailure(Log, message)));
    }

    public void HandlePrizes(Prizes? prizes)
    {
        if (prizes == null) return;
        var start = redeemCodeInputField.Rect.WorldPosition;
        Object.SetActive(false);
        PrizePlayback.Play(prizes, start);
    }

    private void OnRedeemed(Prizes? prizes)
    {
        WalletMessages.Toast("Code redeemed successfully.");
        HandlePrizes(prizes);
    }
}
