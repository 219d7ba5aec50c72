/*
 * Lays the game screen out from UiKit parts and wires its buttons to the methods of one
 * GameScreenManager. Build creates the loaders first, because the manager needs the Ludo one, then
 * the tabs, the panels and their cards, storing in the manager the parts it uses later. The
 * manager joins the screen last and picks the visible tab whenever the screen is shown. Tab,
 * TabPanel and Card each build one piece and return the object their caller may have to keep.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu.Games;

/// <summary>
/// Builds the game screen (two tabs of match cards) and the two web game loaders, each on an object
/// of its own so that a hidden screen does not end a match that is starting.
/// </summary>
public static class GameScreenScene
{
    private const float CardHeight = 128;
    private const float CardGap = 14;
    private static readonly Vector2 CardSize = new(416, CardHeight);

    /// <returns>The math loader, which the leaderboard panel's play button starts.</returns>
    public static MathGameLoader Build(SceneObject screens, UiKit kit, MenuSceneManager menu)
    {
        var scene = screens.Host;
        var ludo = scene.CreateObject(nameof(LudoGameLoader)).AddBehaviour(new LudoGameLoader());
        var math = scene.CreateObject(nameof(MathGameLoader)).AddBehaviour(new MathGameLoader());

        var screen = UiKit.Fill(screens, "GameScreen");
        screen.SetActive(false);
        menu.GameScreen = screen;
        // Created before the widgets so that their click handlers can be bound to its methods
        // while its fields are still being filled.
        var games = new GameScreenManager
        {
            ActiveTabBackgroundImage = kit.Buttons.Yellow,
            InactiveTabBackgroundImage = kit.Buttons.DarkBlue,
            ludoGameLoader = ludo,
        };

        kit.Heading(screen, "Title", "Games", UiKit.Top, new Vector2(0, -12), new Vector2(400, 40));
        // The player reads tokens as "Coins" and coins as "Gems", here, on the cards and in the
        // manager's notices. The two tabs stand 224 apart and are 210 wide, which leaves a gap of
        // 14.
        games.TokenTabBackgroundImage = Tab(screen, kit, "TokenTab", "Coins", kit.Coins.Token, -112, games.OnTokenMatchButtonClicked);
        games.CoinTabBackgroundImage = Tab(screen, kit, "CoinTab", "Gems", kit.Coins.Diamond, 112, games.OnCoinMatchButtonClicked);

        games.TokenTabPanel = TabPanel(screen, "TokenTabPanel");
        games.TokenTabLudoButton = Card(games.TokenTabPanel, kit, 0, "LudoCard", "\u2684", "Ludo",
            "Four tokens, one race home. Pay with coins.", "Play", kit.Buttons.Green, games.OnLudoTokenMatchButtonClicked);
        // The gray button still takes clicks: it opens the maintenance dialog.
        Card(games.TokenTabPanel, kit, 1, "ChessCard", "\u265E", "Chess", "Back soon: we are polishing the board.",
            "Soon", kit.Buttons.Gray, games.OnChessTokenMatchButtonClicked);
        // Only the token panel has this card. Its button opens the leaderboard, so the math loader
        // goes to Build's caller and not to the manager.
        Card(games.TokenTabPanel, kit, 2, "MathCard", "\u2211", "Math Race", "Beat the clock and climb the leaderboard.",
            "Play", kit.Buttons.Blue, games.OnMathTokenMatchButtonClicked);

        games.CoinTabPanel = TabPanel(screen, "CoinTabPanel");
        games.CoinTabLudoButton = Card(games.CoinTabPanel, kit, 0, "LudoCard", "\u2684", "Ludo",
            "Four tokens, one race home. Pay with gems.", "Play", kit.Buttons.Green, games.OnLudoCoinMatchButtonClicked);
        Card(games.CoinTabPanel, kit, 1, "ChessCard", "\u265E", "Chess", "Back soon: we are polishing the board.",
            "Soon", kit.Buttons.Gray, games.OnChessCoinMatchButtonClicked);

        // Must follow the assignments above: OnShown selects the token tab at once and would meet
        // null images and panels if a field were still unset.
        screen.AddBehaviour(games);
        return math;
    }

    /// <summary>
    /// Returns the button's own image because SelectTab swaps its sprite; the dark blue one given
    /// here lasts only until the first selection.
    /// </summary>
    private static Image Tab(SceneObject screen, UiKit kit, string name, string title, Sprite coin, float x, Action onClick)
    {
        var button = kit.ClickButton(screen, name, kit.Buttons.DarkBlue, "", UiKit.Top, new Vector2(x, -64), new Vector2(210, 50), onClick);
        UiKit.Icon(button.Object, "Icon", coin, new Vector2(0, 0.5f), new Vector2(22, 0), 32);
        button.Caption!.Text = title;
        // Moves the caption's left edge inwards to leave room for the icon.
        button.Caption.Object.GetBehaviour<UIRect>()!.OffsetMin = new Vector2(44, 6);
        return button.Object.GetBehaviour<Image>()!;
    }

    private static SceneObject TabPanel(SceneObject screen, string name)
    {
        var panel = UiKit.Fill(screen, name);
        var rect = panel.GetBehaviour<UIRect>()!;
        // Lowers the panel's top edge by 128, so the cards start below the title and the tabs
        // instead of covering them.
        rect.OffsetMax = new Vector2(0, -128);
        return panel;
    }

    /// <returns>The card's button.</returns>
    private static SceneObject Card(SceneObject panel, UiKit kit, int index, string name, string glyph, string title,
        string line, string caption, Sprite buttonSprite, Action onClick)
    {
        // Cards are stacked downwards in steps of 128 + 14 = 142, so index 2 sits at -284.
        var card = UiKit.Box(panel, name, UiKit.Top, new Vector2(0, -index * (CardHeight + CardGap)), CardSize);
        var back = UiKit.Surface(card, kit.Palette.secondary.WithAlpha(0.5f), 18);
        back.OutlineColor = kit.Palette.primary.WithAlpha(0.35f);
        back.OutlineWidth = 1.5f;

        var emblem = UiKit.Box(card, "Emblem", new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(84));
        // The radius of 42 is half the emblem's 84, which rounds the square into a disc.
        var disc = UiKit.Surface(emblem, UiKit.Backdrop, 42);
        disc.OutlineColor = kit.Palette.primary;
        disc.OutlineWidth = 2.5f;
        kit.Text(UiKit.Fill(emblem, "Glyph"), glyph, 48, kit.Palette.primary, bold: true);

        // Both texts start at 116, which is 16 past the emblem (16 + 84), and end at 286. The
        // button begins at 416 - 16 - 104 = 296, so a wider text would run under it.
        var heading = kit.TextBox(card, "Title", title, new Vector2(0, 0.5f), new Vector2(116, 24), new Vector2(170, 34),
            UiKit.TitleSize - 2, kit.Palette.TextPrimary, bold: true);
        heading.AlignX = HorizontalAlign.Left;
        var text = kit.TextBox(card, "Text", line, new Vector2(0, 0.5f), new Vector2(116, -18), new Vector2(170, 44),
            UiKit.SmallSize, kit.Palette.TextSecondary);
        text.AlignX = HorizontalAlign.Left;

        return kit.ClickButton(card, "PlayButton", buttonSprite, caption, new Vector2(1, 0.5f), new Vector2(-16, 0),
            new Vector2(104, 52), onClick).Object;
    }
}
