using System.Globalization;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Profile;

/// <summary>
/// The profile screen: the player's name, e-mail and exact balances, the server's information pages,
/// sign-out and the entries to the redeem, cash-out, exchange and referral panels.
/// </summary>
public sealed class ProfileScreenManager : Behaviour
{
    public Label PlayerName = null!;
    public Label PlayerEmail = null!;
    public Label TokenText = null!;
    public Label CoinText = null!;
    public SceneObject? RedeemCodeItem;
    public SceneObject? GetCashItem;
    public SceneObject RedeemCodePanel = null!;
    public SceneObject GetCashPanel = null!;
    public SceneObject ExchangePanel = null!;
    public SceneObject ReferAFriendPanel = null!;
    public Image AvaterImage = null!;
    public Image ReferenceCopy = null!;

    /// <summary>Shown instead of a guest's e-mail, which is its device's secret identifier.</summary>
    public const string GuestAccountText = "Guest account";

    private static GetUserDetailsData? User => GameManager.Instance?.userDetails;

    protected override void OnFirstFrame()
    {
        PlayerName.Text = User?.Name ?? "";
        PlayerEmail.Text = User == null ? "" : IsGuest(User.Email) ? GuestAccountText : User.Email!;
        ShowBalances();
        AvaterImage.Sprite = ReferenceCopy.Sprite;
    }

    protected override void OnShown() => ShowBalances();

    // The server sends a guest no e-mail; an older one sent the identifier with the guest suffix.
    private static bool IsGuest(string? email) =>
        string.IsNullOrEmpty(email) || email.EndsWith(BuildSettings.GuestEmailSuffix, StringComparison.OrdinalIgnoreCase);

    public void OnAboutUsButtonClicked() => OpenPage("about-us");

    public void OnRateUsButtonClicked() => OpenPage("rate-us");

    public void OnPrivacyButtonClicked() => OpenPage("privacy-policy");

    public void OnTermsButtonClicked() => OpenPage("terms-and-conditions");

    public void OnExitButtonClicked() => GameManager.Instance?.LogOut();

    public void OnRedeemCodeButtonClick() => RedeemCodePanel.SetActive(true);

    public void OnClaimRewardButtonClick() => GetCashPanel.SetActive(true);

    public void OnExchangeButtonClick() => ExchangePanel.SetActive(true);

    public void OnReferAFriendButtonClicked() => ReferAFriendPanel.SetActive(true);

    private void ShowBalances()
    {
        TokenText.Text = Plain(User?.TokenBalance ?? 0);
        CoinText.Text = Plain(User?.CoinBalance ?? 0);
    }

    private static string Plain(long amount) => amount.ToString("0", CultureInfo.InvariantCulture);

    private void OpenPage(string path)
    {
        if (GameManager.Instance is { } game)
            StartTask(game.OpenWebPage(StaticStrings.BASE_URL + path + "?webview=true"));
    }
}
