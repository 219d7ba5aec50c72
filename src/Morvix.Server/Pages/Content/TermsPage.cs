/*
 * Holds the terms of use as fixed HTML that PageEndpoints maps and PageLayout frames. The text
 * restates rules of rewards, tasks, leaderboards and redemptions as literals and reads no setting,
 * so it has to be edited by hand when one of those rules changes.
 */
namespace Morvix.Server.Pages.Content;

public static class TermsPage
{
    /// <summary>
    /// The daily reward rule gives an exact boundary: by this text a claim at 10:10:11 UTC still
    /// belongs to the old day and one at 10:10:12 to the new, so moving the reset elsewhere makes
    /// the page wrong. The statement that nothing has real-money value is repeated in PageLayout's
    /// footer and in the about, redeem code and referral pages, which should keep saying the same.
    /// PageLayout's navigation repeats the path.
    /// </summary>
    public static readonly PageContent Content = new("terms-and-conditions", "Terms and Conditions", """
        <p>By using the Morvix game hub you agree to these terms. If you do not agree, please do not use it.</p>
        <h2>Virtual items only</h2>
        <p class="note">Tokens, coins, points and every other reward in Morvix are virtual. They have no monetary value, cannot be bought or sold for real money, and are meant solely for entertainment. Morvix offers no gambling, betting, cash prizes or real-money earnings.</p>
        <h2>Your account</h2>
        <ul>
        <li>Use one account per person. A guest account belongs to the device it was created on and is lost if that device's data is erased.</li>
        <li>Keep your device and your Google account secure; you are responsible for what happens in your session.</li>
        <li>We may suspend accounts that cheat, automate play, exploit errors or abuse other players, and remove virtual items obtained that way.</li>
        </ul>
        <h2>Rewards and balances</h2>
        <p>Daily rewards, tasks, leaderboards, referrals and redeem codes follow the rules shown in the hub at the time. We may change or end any of them. A reward credited by mistake may be corrected.</p>
        <ul>
        <li>Daily reward: a seven-day streak. A new day starts at 10:10:12 UTC; you can claim once per day. Missing a day starts the streak again at day 1.</li>
        <li>Tasks: a referral task counts the friends who entered your referral code; daily tasks start again each day.</li>
        <li>Leaderboards: each period ends at the time shown in the hub; the prizes of the final positions are added to the winners' balances, and equal scores are ordered by who reached them first.</li>
        <li>Gem redemptions: you may ask to redeem gems for a reward. The gems are set aside from your balance at once; an admin reviews each request by hand and either arranges the reward through the account you gave or refuses it and returns the gems. Gems stay virtual items without cash value: a redemption is a goodwill reward at our discretion, never a sale, a payout of winnings or an entitlement.</li>
        </ul>
        <h2>Availability</h2>
        <p>We work to keep the service running but cannot promise that it is always available or free of errors. The games are provided as they are.</p>
        <h2>Changes</h2>
        <p>We may update these terms; the version on this page applies. Continued use after a change means you accept it.</p>
        """);
}
