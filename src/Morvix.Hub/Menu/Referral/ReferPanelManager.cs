/*
 * Checks a typed referrer code locally, submits it to the server and locks the form once a
 * referrer is known. SetUp runs on the first frame and again after a successful submission, and it
 * decides from the shared userDetails whether the form stays open. OnReferrerSet therefore has to
 * write the referrer's name there before the delayed SetUp reads it.
 */
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Referral;

/// <summary>
/// The referrer panel: a player without a referrer enters the 8-character code of the player who invited
/// them; once the server has it, the panel locks and names the referrer.
/// </summary>
public sealed class ReferPanelManager : Behaviour
{
    public const string SetReferrerPath = "api/ajax/set-referrer-code";
    public const string ReferredByPrefix = "You Referred By: ";
    public const double LockAfterSeconds = 3;
    private const int CodeLength = 8;

    public InputField ReferrerCode = null!;
    public Label statusText = null!;
    public Button SetRefererButton = null!;
    public Color successColor;
    public Color errorColor;

    private static GetUserDetailsData? User => GameManager.Instance?.userDetails;

    protected override void OnFirstFrame() => SetUp();

    public void OnSetReferrerCodeButtonClicked()
    {
        var code = ReferrerCode.Text;
        if (code.Length != CodeLength)
        {
            ShowStatus("Invalid Referrer Code", errorColor);
            return;
        }
        // Case is ignored here, so "abcd1234" matches an own code "ABCD1234", while the request
        // carries the code as typed. With no user or no own code loaded the comparison is false
        // and the code goes to the server.
        if (string.Equals(code.ToLowerInvariant(), User?.ReferCode?.ToLowerInvariant(), StringComparison.Ordinal))
        {
            ShowStatus("You cannot refer yourself", errorColor);
            return;
        }
        if (GameManager.Instance is not { } game) return;
        StartTask(game.SendApiRequest<GetUserDetailsData>(new Dictionary<string, object?> { ["referrer_code"] = code },
            StaticStrings.BASE_URL + SetReferrerPath, OnReferrerSet, message => ShowStatus("Error: " + message, errorColor)));
    }

    private void SetUp()
    {
        statusText.Text = "";
        if (string.IsNullOrEmpty(User?.Referrer)) return;
        SetRefererButton.Interactable = false;
        ReferrerCode.Interactable = false;
        ShowStatus(ReferredByPrefix + User.Referrer, successColor);
    }

    private void OnReferrerSet(GetUserDetailsData? referrer)
    {
        ShowStatus("Referrer Code Set Successfully", successColor);
        if (User is { } user) user.Referrer = referrer?.Name;
        // The success message stays for three seconds before SetUp replaces it with the referrer's
        // name.
        RunAfter(LockAfterSeconds, SetUp);
    }

    private void ShowStatus(string text, Color color)
    {
        statusText.Text = text;
        statusText.Color = color;
    }
}
