using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Referral;

/// <summary>The referral screen: the player's own refer code, who referred them, and the invitation page to share.</summary>
public sealed class ReferScreenManager : Behaviour
{
    public const string InvitePage = "refer-a-friend?refer_code=";

    public Label referCodeText = null!;
    public Label referedByText = null!;

    protected override void OnShown()
    {
        var user = GameManager.Instance?.userDetails;
        referCodeText.Text = user?.ReferCode ?? "";
        referedByText.Text = string.IsNullOrEmpty(user?.Referrer) ? "" : ReferPanelManager.ReferredByPrefix + user.Referrer;
    }

    // The code is escaped so that whatever the server gave cannot change the address it lands in.
    public void OnReferAFriendButtonClicked() =>
        SystemBrowserPage.Open(Host, Log, StaticStrings.BASE_URL + InvitePage +
            Uri.EscapeDataString(GameManager.Instance?.userDetails?.ReferCode ?? ""));
}
