/*
 * Builds the menu's profile screen and wires it to one ProfileScreenManager. BuildProfile creates
 * that controller first, because the buttons bind to its methods, then stores the labels, avatar
 * image and wallet entries in its fields, and attaches it to the screen last. ProfileBalance makes
 * the two balance rows on the card. MenuScene.Build has to run BuildPanels before this, since the
 * cash-out and referral panels arrive as its result.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Scripts;
using Morvix.Hub.Scripts.Ui;

namespace Morvix.Hub.Scenes;

public static partial class MenuScene
{
    // The player's card, the three wallet entries, the information pages and sign-out.
    private static void BuildProfile(SceneObject screen, UiKit kit, MenuSceneManager menu,
        (SceneObject getCash, SceneObject referAFriend) panels)
    {
        // RedeemCodePanel must already be set on menu: the ! only silences the compiler, so a null
        // would be passed on unnoticed.
        var profile = new ProfileScreenManager
        {
            RedeemCodePanel = menu.RedeemCodePanel!,
            GetCashPanel = panels.getCash,
            ReferAFriendPanel = panels.referAFriend,
            ReferenceCopy = menu.AvatarImage,
        };

        // The blocks are stacked by hand from the top: 12 + 236 of card + a gap of 14 puts the
        // wallet at -262, and 262 + 52 + 14 puts the pages at -328. A changed height means moving
        // everything below it.
        var card = kit.Panel(screen, "Card", UiKit.Top, new Vector2(0, -12), new Vector2(410, 236));
        var frame = UiKit.Box(card, "AvatarFrame", UiKit.Top, new Vector2(0, -14), new Vector2(92));
        profile.AvaterImage = AvatarFrame(frame, kit, "AvaterImage");
        profile.PlayerName = kit.TextBox(card, "PlayerName", "", UiKit.Top, new Vector2(0, -112), new Vector2(380, 30),
            UiKit.CaptionSize + 1, kit.Palette.TextPrimary, bold: true);
        profile.PlayerEmail = kit.TextBox(card, "PlayerEmail", "", UiKit.Top, new Vector2(0, -142), new Vector2(380, 24),
            UiKit.SmallSize, kit.Palette.TextSecondary);
        profile.TokenText = ProfileBalance(card, kit, "Token", kit.Coins.Token, -98);
        profile.CoinText = ProfileBalance(card, kit, "Coin", kit.Coins.Diamond, 98);

        var wallet = UiKit.Box(screen, "Wallet", UiKit.Top, new Vector2(0, -262), new Vector2(410, 52));
        profile.RedeemCodeItem = ClickButton(kit, wallet, "RedeemCodeItem", kit.Buttons.Green, "Redeem", new Vector2(0, 0.5f),
            Vector2.Zero, new Vector2(130, 50), profile.OnRedeemCodeButtonClick, UiKit.BodySize).Object;
        profile.GetCashItem = ClickButton(kit, wallet, "GetCashItem", kit.Buttons.Yellow, "Get Cash", UiKit.Center,
            Vector2.Zero, new Vector2(130, 50), profile.OnClaimRewardButtonClick, UiKit.BodySize).Object;
        ClickButton(kit, wallet, "ReferAFriendItem", kit.Buttons.Blue, "Refer", new Vector2(1, 0.5f), Vector2.Zero,
            new Vector2(130, 50), profile.OnReferAFriendButtonClicked, UiKit.BodySize);

        // Two 200 by 48 buttons per row, held by the corners, leave 10 between them both ways in
        // the 410 by 106 box.
        var pages = UiKit.Box(screen, "Pages", UiKit.Top, new Vector2(0, -328), new Vector2(410, 106));
        ClickButton(kit, pages, "AboutUsButton", kit.Buttons.DarkBlue, "About Us", new Vector2(0, 1), Vector2.Zero,
            new Vector2(200, 48), profile.OnAboutUsButtonClicked, UiKit.BodySize);
        ClickButton(kit, pages, "RateUsButton", kit.Buttons.DarkBlue, "Rate Us", Vector2.One, Vector2.Zero,
            new Vector2(200, 48), profile.OnRateUsButtonClicked, UiKit.BodySize);
        ClickButton(kit, pages, "PrivacyButton", kit.Buttons.DarkBlue, "Privacy Policy", Vector2.Zero, Vector2.Zero,
            new Vector2(200, 48), profile.OnPrivacyButtonClicked, UiKit.BodySize);
        ClickButton(kit, pages, "TermsButton", kit.Buttons.DarkBlue, "Terms", new Vector2(1, 0), Vector2.Zero,
            new Vector2(200, 48), profile.OnTermsButtonClicked, UiKit.BodySize);

        ClickButton(kit, screen, "ExitButton", kit.Buttons.Red, "Log Out", UiKit.Top, new Vector2(0, -452),
            new Vector2(200, 52), profile.OnExitButtonClicked);
        // Attached only now, so a lifecycle method of the controller finds the references above
        // already filled.
        screen.AddBehaviour(profile);
    }

    /// <summary>
    /// Returns the amount label, which reads "0" until the controller writes a balance.
    /// </summary>
    private static Label ProfileBalance(SceneObject card, UiKit kit, string name, Sprite coin, float x)
    {
        // At x = -98 and 98, rows 190 wide leave 6 between them.
        var row = UiKit.Box(card, name + "Balance", UiKit.Bottom, new Vector2(x, 14), new Vector2(190, 40));
        // Radius 20 is half the row's height of 40, which rounds the ends fully.
        var back = Surface(row, UiKit.Backdrop.WithAlpha(0.85f), 20);
        back.OutlineColor = kit.Palette.primary.WithAlpha(0.45f);
        back.OutlineWidth = 1.5f;
        UiKit.Icon(row, name + "Icon", coin, new Vector2(0, 0.5f), new Vector2(4, 0), 34);
        var text = kit.TextBox(row, name + "Text", "0", new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(140, 30),
            UiKit.BodySize, kit.Palette.primary, bold: true);
        text.AlignX = HorizontalAlign.Left;
        text.Wrap = false;
        return text;
    }
}
