/*
 * Builds the profile screen and wires its widgets to one ProfileScreenManager. The manager object
 * is created first, so that buttons can bind to its methods, and attached last, when its labels
 * and images are set. Build runs at the end of MenuScene.Build because it needs the header's
 * avatar and the finished wallet panels. The blocks hang at fixed distances from the top edge, so
 * a change in one block's height means moving those below it.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Menu.Wallet;

using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu.Profile;

/// <summary>The profile screen: the player's card, the wallet entries, the information pages and sign-out.</summary>
public static class ProfileScreenScene
{
    // The player's card, the three wallet entries, the information pages and sign-out.
    public static void Build(SceneObject screen, UiKit kit, MenuSceneManager menu, WalletPanels panels)
    {
        // ReferenceCopy is the header's avatar; the manager copies its sprite once, on the first
        // frame.
        var profile = new ProfileScreenManager
        {
            RedeemCodePanel = panels.RedeemCode,
            GetCashPanel = panels.GetCash,
            ExchangePanel = panels.Exchange,
            ReferAFriendPanel = panels.ReferAFriend,
            ReferenceCopy = menu.AvatarImage,
        };

        // Measured from the top, the card covers 12 to 248, the wallet row 262 to 314, the pages
        // 328 to 434 and the log-out button 452 to 504.
        var card = kit.Panel(screen, "Card", UiKit.Top, new Vector2(0, -12), new Vector2(410, 236));
        var frame = UiKit.Box(card, "AvatarFrame", UiKit.Top, new Vector2(0, -14), new Vector2(92));
        profile.AvaterImage = kit.AvatarFrame(frame, "AvaterImage");
        // Within the card the avatar ends at 106, the name runs from 112 to 142 and the e-mail to
        // 166; the balances start at 236 - 14 - 40 = 182.
        profile.PlayerName = kit.TextBox(card, "PlayerName", "", UiKit.Top, new Vector2(0, -112), new Vector2(380, 30),
            UiKit.CaptionSize + 1, kit.Palette.TextPrimary, bold: true);
        profile.PlayerEmail = kit.TextBox(card, "PlayerEmail", "", UiKit.Top, new Vector2(0, -142), new Vector2(380, 24),
            UiKit.SmallSize, kit.Palette.TextSecondary);
        // Each display is 190 wide, so centres at -98 and 98 leave 6 between them and 12 to the
        // card's sides.
        profile.TokenText = ProfileBalance(card, kit, "Token", kit.Coins.Token, -98);
        profile.CoinText = ProfileBalance(card, kit, "Coin", kit.Coins.Gold, 98);

        var wallet = UiKit.Box(screen, "Wallet", UiKit.Top, new Vector2(0, -262), new Vector2(410, 52));
        profile.RedeemCodeItem = WalletItem(wallet, kit, "RedeemCodeItem", kit.Buttons.Green, "Redeem", 0, profile.OnRedeemCodeButtonClick).Object;
        profile.GetCashItem = WalletItem(wallet, kit, "GetCashItem", kit.Buttons.Yellow, "Get Cash", 1, profile.OnClaimRewardButtonClick).Object;
        var exchange = WalletItem(wallet, kit, "ExchangeItem", kit.Buttons.DarkBlue, "Exchange", 2, profile.OnExchangeButtonClick);
        // Replaces the caption colour on this button alone; it relies on ClickButton having
        // created a caption.
        exchange.Caption!.Color = kit.Palette.primary;
        WalletItem(wallet, kit, "ReferAFriendItem", kit.Buttons.Blue, "Refer", 3, profile.OnReferAFriendButtonClicked);

        // Four buttons of 200 by 48 sit in the corners of this 410 by 106 box, leaving 10 between
        // them both ways.
        var pages = UiKit.Box(screen, "Pages", UiKit.Top, new Vector2(0, -328), new Vector2(410, 106));
        kit.ClickButton(pages, "AboutUsButton", kit.Buttons.DarkBlue, "About Us", new Vector2(0, 1), Vector2.Zero,
            new Vector2(200, 48), profile.OnAboutUsButtonClicked, UiKit.BodySize);
        kit.ClickButton(pages, "RateUsButton", kit.Buttons.DarkBlue, "Rate Us", Vector2.One, Vector2.Zero,
            new Vector2(200, 48), profile.OnRateUsButtonClicked, UiKit.BodySize);
        kit.ClickButton(pages, "PrivacyButton", kit.Buttons.DarkBlue, "Privacy Policy", Vector2.Zero, Vector2.Zero,
            new Vector2(200, 48), profile.OnPrivacyButtonClicked, UiKit.BodySize);
        kit.ClickButton(pages, "TermsButton", kit.Buttons.DarkBlue, "Terms", new Vector2(1, 0), Vector2.Zero,
            new Vector2(200, 48), profile.OnTermsButtonClicked, UiKit.BodySize);

        kit.ClickButton(screen, "ExitButton", kit.Buttons.Red, "Log Out", UiKit.Top, new Vector2(0, -452),
            new Vector2(200, 52), profile.OnExitButtonClicked);
        screen.AddBehaviour(profile);
    }

    // Four equal buttons across the wallet row, the first at its left edge and the last at its right.
    private static Button WalletItem(SceneObject wallet, UiKit kit, string name, Sprite sprite, string caption, int slot, Action onClick)
    {
        const float width = 98;
        // Slots 0 to 3 give 0, 1/3, 2/3 and 1. In the row of 410 the left edges fall at 0, 104,
        // 208 and 312, leaving gaps of 6. The divisor must stay a float: integer division would
        // put the first three buttons on the same spot.
        var x = slot / 3f;
        return kit.ClickButton(wallet, name, sprite, caption, new Vector2(x, 0.5f), Vector2.Zero, new Vector2(width, 50), onClick,
            UiKit.SmallSize + 2);
    }

    /// <summary>
    /// Only the label is returned, because ShowBalances rewrites the text and the coin picture
    /// stays as built.
    /// </summary>
    private static Label ProfileBalance(SceneObject card, UiKit kit, string name, Sprite coin, float x)
    {
        var (_, text) = kit.CurrencyDisplay(card, name + "Balance", coin, UiKit.Bottom, new Vector2(x, 14),
            new Vector2(190, 40), name + "Icon", name + "Text");
        return text;
    }
}
