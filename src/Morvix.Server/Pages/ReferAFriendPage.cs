/*
 * Renders the page a shared invitation link opens. The code from the query is trimmed and checked
 * for length only, then shown encoded inside PageLayout's frame; whether it belongs to a player is
 * not looked up here.
 */
using System.Text.Encodings.Web;

namespace Morvix.Server.Pages;

/// <summary>The invitation page for a referral code taken from the address.</summary>
public static class ReferAFriendPage
{
    public const string Path = "refer-a-friend";
    /// <summary>
    /// Inclusive and counted after trimming: 32 characters are shown, 33 give the invalid-link
    /// text.
    /// </summary>
    public const int MaxCodeLength = 32;

    public static string Render(string? referCode, bool compact)
    {
        // Turns a missing code into an empty one, so null, "" and blanks all take the same branch
        // below.
        var code = (referCode ?? "").Trim();
        if (code.Length is 0 or > MaxCodeLength)
        {
            return PageLayout.Render("Join me on Morvix", """
                <p>This invitation link has no valid referral code. Ask your friend to send the link again from the referral screen of the hub.</p>
                """, compact);
        }
        // Must happen before the code enters the body, which PageLayout does not encode. It
        // follows the length check because encoding lengthens text: "&" becomes "&amp;".
        var encoded = HtmlEncoder.Default.Encode(code);
        return PageLayout.Render("Join me on Morvix", $"""
            <p>A friend invites you to play Ludo and quick maths games on Morvix and earn virtual rewards every day.</p>
            <p>Your friend's referral code:</p>
            <p class="code">{encoded}</p>
            <h2>How to use it</h2>
            <ol>
            <li>Install Morvix from its download page and sign in.</li>
            <li>Open the referral screen and enter the code <strong>{encoded}</strong>.</li>
            <li>You both receive a referral reward once the code is accepted.</li>
            </ol>
            <p class="note">Rewards are virtual items for entertainment only; no real money is involved.</p>
            """, compact);
    }
}
