/*
 * Builds the top bar of the menu and gives the MenuSceneManager the parts that change at run time:
 * avatar, name, and the icon and text of each balance. BuildHeader places the bar, the player area
 * and the welcome line, and calls AvatarFrame and BalancePill for the repeated styling. The
 * balance icons and texts are also where PrizePlayback sends its coin animation, so they must be
 * assigned before a reward is played.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Scripts;
using Morvix.Hub.Scripts.OneTime;
using Morvix.Hub.Scripts.Ui;

namespace Morvix.Hub.Scenes;

public static partial class MenuScene
{
    private const float AvatarSize = 68;

    // The player (avatar and name, leading to the profile) on the left, the two balances on the right.
    private static void BuildHeader(SceneObject canvas, UiKit kit, MenuSceneManager menu)
    {
        var header = UiKit.Box(canvas, "Header", UiKit.Top, Vector2.Zero, new Vector2(450, HeaderHeight));
        var rect = header.GetBehaviour<UIRect>()!;
        // Anchors at both sides with a width delta of 0 make the bar follow the canvas width,
        // replacing the 450 it was created with. The rule below is stretched the same way.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.SizeDelta = new Vector2(0, HeaderHeight);
        Surface(header, kit.Palette.secondary.WithAlpha(0.55f), 0, clickTarget: true);
        var rule = UiKit.Box(header, "Rule", UiKit.Bottom, Vector2.Zero, new Vector2(450, 2));
        var ruleRect = rule.GetBehaviour<UIRect>()!;
        ruleRect.AnchorMin = Vector2.Zero;
        ruleRect.AnchorMax = new Vector2(1, 0);
        ruleRect.SizeDelta = new Vector2(0, 2);
        Surface(rule, kit.Palette.primary.WithAlpha(0.6f), 0);

        var player = UiKit.Box(header, "Player", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(290, AvatarSize + 8));
        // The invisible surface makes the whole player area clickable, including the gaps between
        // picture and texts.
        Surface(player, Color.Transparent, 0, clickTarget: true);
        var toProfile = player.AddBehaviour<Button>();
        // One white tint for both states, so hovering and pressing look the same.
        toProfile.HoverTint = toProfile.PressedTint = Color.White;
        toProfile.OnClick.Bind(menu.OnProfileNavClicked);
        player.AddBehaviour<PlayClickSound>();

        var frame = UiKit.Box(player, "AvatarFrame", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(AvatarSize));
        menu.AvatarImage = AvatarFrame(frame, kit, "AvatarImage");

        // Starts 84 from the left: the avatar frame takes 4 to 72, which leaves a gap of 12. The
        // text is empty until the menu fills it through NameText.
        var name = kit.TextBox(player, "NameText", "", new Vector2(0, 0.5f), new Vector2(AvatarSize + 16, 12),
            new Vector2(200, 30), UiKit.CaptionSize, kit.Palette.TextPrimary, bold: true);
        name.AlignX = HorizontalAlign.Left;
        name.Wrap = false;
        menu.NameText = name;
        var welcome = kit.TextBox(player, "Welcome", "Welcome back", new Vector2(0, 0.5f), new Vector2(AvatarSize + 16, -16),
            new Vector2(200, 22), UiKit.SmallSize, kit.Palette.TextSecondary);
        welcome.AlignX = HorizontalAlign.Left;

        (menu.TokenBalanceImage, menu.TokenText) = BalancePill(header, kit, menu, "TokenBalance", kit.Coins.Token, 21);
        (menu.CoinBalanceImage, menu.CoinText) = BalancePill(header, kit, menu, "CoinBalance", kit.Coins.Diamond, -21);
    }

    /// <summary>A gold-rimmed rounded square with the picture inset (pictures are drawn with square corners).</summary>
    private static Image AvatarFrame(SceneObject frame, UiKit kit, string imageName)
    {
        // The inset of 6 exceeds the rim width of 3, so in the 68 wide frame the square picture is
        // 56 wide and keeps clear of the rim and its rounded corners.
        var rim = Surface(frame, kit.Palette.secondary, 14);
        rim.OutlineColor = kit.Palette.primary;
        rim.OutlineWidth = 3;
        var avatar = UiKit.Fill(frame, imageName, 6).AddBehaviour<Image>();
        avatar.Color = Color.White;
        // The picture takes no clicks itself, so they are left to the player button around it.
        avatar.ClickTarget = false;
        return avatar;
    }

    /// <summary>
    /// Builds one balance display and returns the parts the menu updates. The callers pass y as 21
    /// and -21, which puts two pills of height 36 above each other with a gap of 6. Both open the
    /// same target through OnTokenOrCoinNavClicked.
    /// </summary>
    private static (Image icon, Label text) BalancePill(SceneObject header, UiKit kit, MenuSceneManager menu, string name,
        Sprite coin, float y)
    {
        var pill = UiKit.Box(header, name, new Vector2(1, 0.5f), new Vector2(-14, y), new Vector2(126, 36));
        // A radius of 18 is half the height of 36 and gives fully round ends.
        var back = Surface(pill, UiKit.Backdrop.WithAlpha(0.85f), 18, clickTarget: true);
        back.OutlineColor = kit.Palette.primary.WithAlpha(0.45f);
        back.OutlineWidth = 1.5f;
        var button = pill.AddBehaviour<Button>();
        button.OnClick.Bind(menu.OnTokenOrCoinNavClicked);
        var icon = UiKit.Icon(pill, name + "Image", coin, new Vector2(0, 0.5f), new Vector2(2, 0), 34);
        // The icon ends at 36 and the text runs from 40 to 120, inside the pill width of 126.
        // Without wrapping, a long balance stays on one line.
        var text = kit.TextBox(pill, name + "Text", "0", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(80, 30),
            UiKit.BodySize, kit.Palette.primary, bold: true);
        text.AlignX = HorizontalAlign.Left;
        text.Wrap = false;
        return (icon, text);
    }
}
