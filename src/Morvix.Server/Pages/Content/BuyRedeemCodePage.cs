/*
 * Holds the fixed text on where redeem codes come from and which rules they follow; PageEndpoints
 * maps it and PageLayout frames it.
 */
namespace Morvix.Server.Pages.Content;

public static class BuyRedeemCodePage
{
    /// <summary>
    /// The rules here (once per account, case ignored, no spaces) only inform players and enforce
    /// nothing, so they must be kept in step with the code that redeems.
    /// </summary>
    public static readonly PageContent Content = new("buy-redeem-code", "Getting Redeem Codes", """
        <p>Redeem codes add tokens or coins to your balance. Enter one on the redeem code panel of your profile screen.</p>
        <p class="note">Redeem codes are never sold for real money. Morvix items are virtual and free; anyone asking you to pay for a code is not us.</p>
        <h2>Where codes come from</h2>
        <ul>
        <li>Events and tournaments announced in the hub.</li>
        <li>Community giveaways and partner promotions run by the Morvix team.</li>
        <li>Gifts from the team after a problem with your account.</li>
        </ul>
        <h2>Rules</h2>
        <ul>
        <li>Each code works once per account and may have an expiry date.</li>
        <li>Codes are not case-sensitive; type them without spaces.</li>
        <li>A code shared publicly may run out before you use it.</li>
        </ul>
        """);
}
