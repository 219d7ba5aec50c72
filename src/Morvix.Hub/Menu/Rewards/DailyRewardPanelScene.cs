/*
 * Builds the calendar's widgets and hands them to a DailyRewardPanelManager, which later shows,
 * hides and fills them. Build places the tiles through Tile, which in turn calls Tick and Padlock
 * for the state marks, and stores them in day order. The countdown box and the ready line share
 * one place under the grid, since the manager's ShowDailyRewardPanel shows just one of them at a
 * time. The manager is attached to the root last, with its references filled.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu.Rewards;

/// <summary>
/// The daily reward panel: a calendar of seven day tiles (four above, three below, the seventh day
/// twice as wide), the countdown or the ready line beneath, and the claim button.
/// </summary>
public static class DailyRewardPanelScene
{
    public const string Name = "DailyRewardPanel";
    private static readonly Vector2 PanelSize = new(420, 540);
    private const float TileWidth = 88;
    private const float TileHeight = 118;
    private const float Gap = 10;
    private const float GridTop = -112;

    public static SceneObject Build(SceneObject canvas, UiKit kit)
    {
        var (root, panel) = kit.TitledPanel(canvas, Name, "Daily Reward", PanelSize);
        kit.TextBox(panel, "Text", "Come back every day for a bigger reward.", UiKit.Top, new Vector2(0, -70),
            new Vector2(360, 30), UiKit.SmallSize + 1, kit.Palette.TextSecondary);

        // Index i holds day i + 1; PaintTiles relies on this order.
        var manager = new DailyRewardPanelManager { ItemObjects = new DailyRewardItem[DailyRewardPanelManager.Days] };
        var gridWidth = 4 * TileWidth + 3 * Gap;
        for (var i = 0; i < DailyRewardPanelManager.Days; i++)
        {
            // The arithmetic fits seven days in two rows of four columns; another value of Days
            // also needs new grid and status positions.
            var row = i / 4;
            var column = i % 4;
            var width = i == DailyRewardPanelManager.Days - 1 ? 2 * TileWidth + Gap : TileWidth;
            // x is the tile's centre measured from the middle of the grid, which is 4 * 88 + 3 *
            // 10 = 382 wide. Day 1 lands at -191 + 0 + 44 = -147; day 7, 186 wide in column 2,
            // lands at -191 + 196 + 93 = 98, so its right edge meets the grid's at 191.
            var x = -gridWidth / 2 + column * (TileWidth + Gap) + width / 2;
            var y = GridTop - row * (TileHeight + Gap);
            manager.ItemObjects[i] = Tile(panel, kit, "Day" + (i + 1), new Vector2(x, y), new Vector2(width, TileHeight));
        }

        // Two rows of 128 below -112, and 8 more, give -376.
        var statusY = GridTop - 2 * (TileHeight + Gap) - 8;
        manager.CanClaimText = kit.TextBox(panel, "CanClaimText", "Your reward for today is ready!", UiKit.Top,
            new Vector2(0, statusY), new Vector2(360, 34), UiKit.CaptionSize, kit.Palette.Green, bold: true).Object;
        var timer = UiKit.Box(panel, "TimerParent", UiKit.Top, new Vector2(0, statusY + 4), new Vector2(300, 64));
        UiKit.Surface(timer, UiKit.Backdrop.WithAlpha(0.7f), 16);
        kit.TextBox(timer, "Caption", "Next reward in", UiKit.Top, new Vector2(0, -6), new Vector2(280, 22), UiKit.SmallSize,
            kit.Palette.TextSecondary);
        manager.TimerText = kit.TextBox(timer, "TimerText", "--:--:--", UiKit.Bottom, new Vector2(0, 6), new Vector2(280, 32),
            UiKit.TitleSize, kit.Palette.primary, bold: true);
        manager.TimerParentObject = timer;

        manager.ClaimButton = kit.ClickButton(panel, "ClaimButton", kit.Buttons.Green, "CLAIM", UiKit.Bottom, new Vector2(0, 26),
            new Vector2(230, 62), manager.OnClaimButtonClick).Object;
        // The button and the ready line stay hidden until the first status arrives; until then the
        // timer box shows its placeholder dashes.
        manager.ClaimButton.SetActive(false);
        manager.CanClaimText.SetActive(false);
        root.AddBehaviour(manager);
        return root;
    }

    private static DailyRewardItem Tile(SceneObject panel, UiKit kit, string name, Vector2 position, Vector2 size)
    {
        var tile = UiKit.Box(panel, name, UiKit.Top, position, size);
        var item = new DailyRewardItem { background = UiKit.Picture(tile, kit.Buttons.Blue) };
        // The tile only displays its day; claiming goes through the claim button.
        item.background.ClickTarget = false;

        // A normal tile gives 88 - 12 = 76; the wide one would give 174 and is capped at 96.
        var ribbon = UiKit.Box(tile, "Ribbon", UiKit.Top, new Vector2(0, -6), new Vector2(Math.Min(size.X - 12, 96), 24));
        item.ribbonDaysRibon = UiKit.Surface(ribbon, kit.Palette.Blue, 12);
        // The ribbon shares its tile's hue; a light rim keeps it apart from the tile.
        item.ribbonDaysRibon.OutlineColor = kit.Palette.TextPrimary.WithAlpha(0.45f);
        item.ribbonDaysRibon.OutlineWidth = 1.5f;
        item.ribonDaysText = kit.Text(UiKit.Fill(ribbon, "Text"), "Day", UiKit.SmallSize - 1, kit.Palette.TextPrimary, bold: true);

        var middle = new Vector2(0, 6);
        item.CoinTypeIcon = UiKit.Icon(tile, "CoinTypeIcon", kit.Coins.Token, UiKit.Center, middle, size.X > TileWidth ? 54 : 42).Object;
        item.TikCompleted = Tick(tile, kit, middle);
        item.Lock = Padlock(tile, kit);
        item.ClaimedOrCoinText = kit.TextBox(tile, "ClaimedOrCoinText", "", UiKit.Bottom, new Vector2(0, 8),
            new Vector2(size.X - 8, 24), UiKit.SmallSize + 2, kit.Palette.TextPrimary, bold: true);
        tile.AddBehaviour(item);
        return item;
    }

    private static SceneObject Tick(SceneObject tile, UiKit kit, Vector2 position)
    {
        var tick = UiKit.Box(tile, "TikCompleted", UiKit.Center, position, new Vector2(42));
        var disc = UiKit.Surface(tick, kit.Palette.Green, 21);
        disc.OutlineColor = kit.Palette.TextPrimary.WithAlpha(0.8f);
        disc.OutlineWidth = 2;
        kit.Text(UiKit.Fill(tick, "Mark"), "✓", 26, kit.Palette.TextPrimary, bold: true);
        // Hidden until Paint marks the day as claimed.
        tick.SetActive(false);
        return tick;
    }

    // A small padlock over the currency icon's corner: a ring above a rounded body.
    private static SceneObject Padlock(SceneObject tile, UiKit kit)
    {
        var padlock = UiKit.Box(tile, "Lock", UiKit.Center, new Vector2(22, -10), new Vector2(22, 26));
        // Ring and body are each 16 high in a box of 26, so they overlap by 6 and join into one
        // shape.
        var shackle = UiKit.Surface(UiKit.Box(padlock, "Shackle", UiKit.Top, Vector2.Zero, new Vector2(14, 16)),
            Engine.Rendering.Color.Transparent, 7);
        shackle.OutlineColor = kit.Palette.TextSecondary;
        shackle.OutlineWidth = 3;
        var body = UiKit.Surface(UiKit.Box(padlock, "Body", UiKit.Bottom, Vector2.Zero, new Vector2(22, 16)), kit.Palette.TextSecondary, 4);
        body.OutlineColor = kit.Palette.secondary;
        body.OutlineWidth = 1.5f;
        return padlock;
    }
}
