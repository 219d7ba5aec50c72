/*
 * Builds the strip at the top of the menu and hands the widgets that change later to the
 * MenuSceneManager. The name label starts empty and is filled by StartGameLogic, while the balance
 * labels are written by HandleUserBalance. BuildHeader has to run before ProfileScreenScene.Build,
 * which takes over menu.AvatarImage as the source of its own avatar picture.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Sound;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu;

public static partial class MenuScene
{
    private const float AvatarSize = 68;

    // The player (avatar and name, leading to the profile) on the left, the two balances on the right.
    private static void BuildHeader(SceneObject canvas, UiKit kit, MenuSceneManager menu)
    {
        var header = kit.EdgeStrip(canvas, "Header", HeaderHeight, top: true, alpha: 0.55f);

        var player = UiKit.Box(header, "Player", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(290, AvatarSize + 8));
        // The invisible surface makes the whole box a click target, gaps between avatar and text
        // included.
        UiKit.Surface(player, Color.Transparent, 0, clickTarget: true);
        var toProfile = player.AddBehaviour<Button>();
        toProfile.HoverTint = toProfile.PressedTint = Color.White;
        toProfile.OnClick.Bind(menu.OnProfileNavClicked);
        player.AddBehaviour<PlayClickSound>();

        var frame = UiKit.Box(player, "AvatarFrame", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(AvatarSize));
        menu.AvatarImage = kit.AvatarFrame(frame, "AvatarImage");

        // The text starts at 68 + 16 = 84, which is 12 past the avatar frame's right edge at 4 +
        // 68 = 72.
        var name = kit.TextBox(player, "NameText", "", new Vector2(0, 0.5f), new Vector2(AvatarSize + 16, 12),
            new Vector2(200, 30), UiKit.CaptionSize, kit.Palette.TextPrimary, bold: true);
        name.AlignX = HorizontalAlign.Left;
        name.Wrap = false;
        menu.NameText = name;
        var welcome = kit.TextBox(player, "Welcome", "Welcome back", new Vector2(0, 0.5f), new Vector2(AvatarSize + 16, -16),
            new Vector2(200, 22), UiKit.SmallSize, kit.Palette.TextSecondary);
        welcome.AlignX = HorizontalAlign.Left;

        (menu.TokenBalanceImage, menu.TokenText) = BalancePill(header, kit, menu, "TokenBalance", kit.Coins.Token, 21);
        (menu.CoinBalanceImage, menu.CoinText) = BalancePill(header, kit, menu, "CoinBalance", kit.Coins.Gold, -21);
    }

    private static (Image icon, Label text) BalancePill(SceneObject header, UiKit kit, MenuSceneManager menu, string name,
        Sprite coin, float y)
    {
        // With centres at 21 and -21 and a height of 36, the two pills keep a gap of 6.
        var (icon, text) = kit.CurrencyDisplay(header, name, coin, new Vector2(1, 0.5f), new Vector2(-14, y),
            new Vector2(126, 36), name + "Image", name + "Text");
        // The button sits on the icon's parent, so the icon must stay a child of the object that
        // takes the click.
        icon.Object.Parent!.AddBehaviour<Button>().OnClick.Bind(menu.OnTokenOrCoinNavClicked);
        return (icon, text);
    }
}
