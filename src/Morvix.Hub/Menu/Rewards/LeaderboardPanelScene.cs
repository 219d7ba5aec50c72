/*
 * Builds the leaderboard panel's scene tree in code and hands back the manager that drives it.
 * Build lays out the fixed parts and stores in the manager the labels, images and parents that
 * change later. Prize chips, list rows and the empty-list notice are wrapped in templates, whose
 * lambdas build them on demand. Row serves both the list and the player's own row, so both carry
 * the same LeaderboardItem fields. The manager is attached to the root last, once its fields are
 * set, and the root is left inactive.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu.Rewards;

/// <summary>
/// The leaderboard panel over the whole menu: title and time left, a podium of three avatars, the
/// prize strip, the scrolling list of players, the player's own row and the play button.
/// </summary>
public static class LeaderboardPanelScene
{
    public const string Name = "LeaderboardPanel";
    public const float RowHeight = 54;
    /// <summary>
    /// The bands inside the 784 units are fixed offsets spread over several calls: podium 100 to
    /// 272 from the top, prizes 278 to 332, list from 338. A taller band means moving those below
    /// it.
    /// </summary>
    private static readonly Vector2 PanelSize = new(436, 784);
    private const float ListTop = -338;
    private const float ListBottom = 150;

    public static LeaderboardPanelManager Build(SceneObject canvas, UiKit kit)
    {
        var root = UiKit.Fill(canvas, Name);
        // Switched off before it gets children, so the panel is built hidden; nothing in Build
        // turns it on again.
        root.SetActive(false);
        kit.Dimmer(root);
        var panel = kit.Panel(root, "Panel", UiKit.Center, Vector2.Zero, PanelSize);
        kit.Heading(panel, "Title", "Leaderboard", UiKit.Top, new Vector2(0, -16), new Vector2(300, 40));
        // Closing only deactivates the root, so the tree and its manager survive for the next
        // showing.
        kit.ClickButton(panel, "CloseButton", kit.Buttons.Red, "X", Vector2.One, new Vector2(-12, -12), new Vector2(44, 44),
            () => root.SetActive(false));

        // Created before the widgets because they are stored in it as they are made and the play
        // button needs its method. PositionSprites is the shared cached array in the order gold,
        // silver, bronze.
        var manager = new LeaderboardPanelManager { PositionSprites = MedalSprites.All };
        var timer = UiKit.Box(panel, "Timer", UiKit.Top, new Vector2(0, -60), new Vector2(250, 34));
        UiKit.Surface(timer, UiKit.Backdrop.WithAlpha(0.8f), 17);
        var ends = kit.TextBox(timer, "Caption", "Ends in", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(70, 24),
            UiKit.SmallSize, kit.Palette.TextSecondary);
        ends.AlignX = HorizontalAlign.Left;
        manager.RemainingTimerText = kit.TextBox(timer, "RemainingTimerText", "00:00:00", new Vector2(1, 0.5f),
            new Vector2(-14, 0), new Vector2(150, 28), UiKit.BodySize, kit.Palette.primary, bold: true);
        manager.RemainingTimerText.AlignX = HorizontalAlign.Right;

        BuildPodium(panel, kit, manager);
        BuildPrizeStrip(panel, kit, manager);

        // The height is 784 - 338 - 150 = 296. The 150 left below holds the player's row (84 to
        // 142 from the bottom) and the play button (14 to 74).
        var list = UIBuild.ScrollList(panel, "LeaderboardList", PanelSize.X - 28, PanelSize.Y + ListTop - ListBottom, out var content, 4);
        list.Rect.Place(UiKit.Top, new Vector2(0, ListTop), list.Rect.SizeDelta);
        manager.LeaderboardListParent = content;
        manager.LeaderboardTemplate = new Template("LeaderboardItem", parent => Row(parent, kit, "LeaderboardItem").Object);
        manager.NoItemObjet = new Template("NoItem", parent =>
        {
            var marker = kit.ListRow(parent, "NoItem", 120);
            kit.Text(UiKit.Fill(marker, "Text", 12), "No scores yet this period.\nPlay to be the first on the board!",
                UiKit.BodySize, kit.Palette.TextSecondary);
            return marker;
        });

        // The box itself becomes the row here, so its height of 58 counts and not RowHeight, and
        // Row renames it to PlayerItem.
        manager.PlayerItem = Row(UiKit.Box(panel, "PlayerRow", UiKit.Bottom, new Vector2(0, 84), new Vector2(PanelSize.X - 28, 58)),
            kit, "PlayerItem", own: true);
        manager.PlayerItem.Object.SetActive(false);
        kit.ClickButton(panel, "PlayButton", kit.Buttons.Green, "PLAY", UiKit.Bottom, new Vector2(0, 14), new Vector2(240, 60),
            manager.OnPlayButtonClicked);
        root.AddBehaviour(manager);
        return manager;
    }

    // First place in the middle and highest, second on the left, third on the right.
    private static void BuildPodium(SceneObject panel, UiKit kit, LeaderboardPanelManager manager)
    {
        var podium = UiKit.Box(panel, "Podium", UiKit.Top, new Vector2(0, -100), new Vector2(PanelSize.X - 28, 172));
        (manager.LeaderSecond, manager.LeaderSecondName) = Place(podium, kit, "Second", -132, 62, 34, kit.Palette.TextSecondary);
        (manager.LeaderThird, manager.LeaderThirdName) = Place(podium, kit, "Third", 132, 62, 24, new Color(214, 140, 84));
        (manager.LeaderFirst, manager.LeaderFirstName) = Place(podium, kit, "First", 0, 78, 48, kit.Palette.primary);
    }

    /// <summary>
    /// Stacks one column up from the podium's floor: step, name 4 above it, avatar 30 above it. For
    /// second place the step ends at 34, the name runs from 38 to 62 and the avatar from 64 to 126.
    /// Columns stand 132 apart and steps are 120 wide, which leaves 12 between them.
    /// </summary>
    private static (Image avatar, Label name) Place(SceneObject podium, UiKit kit, string name, float x, float avatarSize,
        float stepHeight, Color colour)
    {
        var step = UiKit.Box(podium, name + "Step", UiKit.Bottom, new Vector2(x, 0), new Vector2(120, stepHeight));
        var block = UiKit.Surface(step, colour.WithAlpha(0.35f), 10);
        block.OutlineColor = colour;
        block.OutlineWidth = 2;
        var place = name switch { "First" => "1", "Second" => "2", _ => "3" };
        kit.Text(UiKit.Fill(step, "Place"), place, UiKit.BodySize, colour, bold: true);
        var frame = UiKit.Box(podium, name + "Frame", UiKit.Bottom, new Vector2(x, stepHeight + 30), new Vector2(avatarSize));
        var avatar = Placeholder(kit.AvatarFrame(frame, "Leader" + name), kit);
        // Colours the Image on the frame object, not the avatar returned above, so the outline
        // keeps the place's colour whatever picture is loaded.
        frame.GetBehaviour<Image>()!.OutlineColor = colour;
        var label = kit.TextBox(podium, "Leader" + name + "Name", "-", UiKit.Bottom, new Vector2(x, stepHeight + 4),
            new Vector2(124, 24), UiKit.SmallSize + 1, kit.Palette.TextPrimary, bold: true);
        // A long name has to stay on one line, as only 2 units separate the label from the avatar.
        label.Wrap = false;
        return (avatar, label);
    }

    private static void BuildPrizeStrip(SceneObject panel, UiKit kit, LeaderboardPanelManager manager)
    {
        var strip = UiKit.Box(panel, "Prizes", UiKit.Top, new Vector2(0, -278), new Vector2(PanelSize.X - 28, 54));
        // The layout group positions the chips, so each is created at zero offset. Three chips
        // take 3 * 128 + 2 * 8 = 400 of the strip's 408 units.
        var layout = strip.AddBehaviour<HorizontalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildAlignX = HorizontalAlign.Center;
        layout.ChildAlignY = VerticalAlign.Middle;
        manager.prizesParent = strip;
        manager.prizeTemplate = new Template("LeaderboardPrizeItem", parent =>
        {
            var chip = UiKit.Box(parent, "LeaderboardPrizeItem", UiKit.Center, Vector2.Zero, new Vector2(128, 52));
            var back = UiKit.Surface(chip, UiKit.Backdrop.WithAlpha(0.85f), 14);
            back.OutlineColor = kit.Palette.primary.WithAlpha(0.5f);
            back.OutlineWidth = 1.5f;
            // Rank and prize hang from opposite corners on the right and fill the chip's height
            // exactly: 4 + 20 + 24 + 4 = 52.
            var item = new LeaderboardPrizeItem
            {
                coinImage = UiKit.Icon(chip, "CoinImage", kit.Coins.Token, new Vector2(0, 0.5f), new Vector2(8, 0), 32),
                rankText = kit.TextBox(chip, "RankText", "", new Vector2(1, 1), new Vector2(-8, -4), new Vector2(80, 20),
                    UiKit.SmallSize - 1, kit.Palette.TextSecondary),
                prizeText = kit.TextBox(chip, "PrizeText", "", new Vector2(1, 0), new Vector2(-8, 4), new Vector2(80, 24),
                    UiKit.BodySize, kit.Palette.primary, bold: true),
            };
            chip.AddBehaviour(item);
            return chip;
        });
    }

    /// <summary>Players without a picture show a muted square; a loaded picture is drawn untinted.</summary>
    private static Image Placeholder(Image avatar, UiKit kit)
    {
        avatar.Color = kit.Palette.TextSecondary.WithAlpha(0.35f);
        return avatar;
    }

    /// <summary>
    /// With own set, the parent becomes the row, gets an outlined surface and keeps the size its
    /// caller gave it; otherwise ListRow adds a new row of RowHeight under the parent.
    /// </summary>
    private static LeaderboardItem Row(SceneObject parent, UiKit kit, string name, bool own = false)
    {
        var row = own ? parent : kit.ListRow(parent, name, RowHeight);
        if (own)
        {
            row.Name = name;
            var back = UiKit.Surface(row, kit.Palette.secondary, 14);
            back.OutlineColor = kit.Palette.primary;
            back.OutlineWidth = 2;
        }
        // Rank, avatar and name are measured from the left edge: 8 to 52, 58 to 100 and from 110.
        // The score is anchored to the right edge, so it follows the row's width.
        var left = new Vector2(0, 0.5f);
        var rankBox = UiKit.Box(row, "RankTextObject", left, new Vector2(8, 0), new Vector2(44, 40));
        var rank = kit.Text(rankBox, "", UiKit.BodySize, kit.Palette.primary, bold: true);
        rank.Wrap = false;
        // Lies over the rank text (12 to 48 within 8 to 52), so each has its own object that can
        // be switched on or off; the text is the one visible at first.
        var rankImage = UiKit.Box(row, "RankImageObject", left, new Vector2(12, 0), new Vector2(36, 36));
        var medal = UiKit.Picture(rankImage, MedalSprites.All[0]);
        medal.ClickTarget = false;
        rankImage.SetActive(false);
        var frame = UiKit.Box(row, "AvatarFrame", left, new Vector2(58, 0), new Vector2(42));
        var avatar = Placeholder(kit.AvatarFrame(frame, "AvatarImage"), kit);
        var nameText = kit.TextBox(row, "NameText", "", left, new Vector2(110, 0), new Vector2(200, 26), UiKit.BodySize);
        nameText.AlignX = HorizontalAlign.Left;
        nameText.Wrap = false;
        var score = kit.TextBox(row, "ScoreText", "", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(90, 26),
            UiKit.BodySize, kit.Palette.primary, bold: true);
        score.AlignX = HorizontalAlign.Right;
        var item = new LeaderboardItem
        {
            rankText = rank,
            nameText = nameText,
            scoreText = score,
            avatarImage = avatar,
            RankImage = medal,
            RankTextObject = rankBox,
            RankImageObject = rankImage,
        };
        row.AddBehaviour(item);
        return item;
    }
}
