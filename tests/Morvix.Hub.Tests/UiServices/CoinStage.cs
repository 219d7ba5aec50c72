/*
 * Sets up the scene in which the coin animation tests play their rewards. The constructor opens
 * the login scene and calls Build, which places the displays and the tile and stores the balances.
 * Play starts a reward from the tile to the matching display, and the remaining properties read
 * the resulting layer, coins and sounds from the live scene. After a scene change Build must run
 * again before Play, because the old displays are gone.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.UiServices;

/// <summary>
/// The login scene's canvas with two balance displays at the top (token left, coin right) and a
/// reward tile at the bottom, the player's balances stored as the menu would store them.
/// </summary>
public sealed class CoinStage : IDisposable
{
    /// <summary>
    /// The two balances differ, so a count that starts from the wrong one gives a different text.
    /// </summary>
    public const long Tokens = 1000;
    public const long Coins = 50;

    public CoinStage()
    {
        Ui.GoToLogin();
        Build();
    }

    public UiHub Ui { get; } = new();
    public UIManager UI => Ui.UI;
    public GameManager Game => Ui.Hub.GameManager;
    public Image TokenIcon { get; private set; } = null!;
    public Label TokenText { get; private set; } = null!;
    public Image CoinIcon { get; private set; } = null!;
    public Label CoinText { get; private set; } = null!;
    public UIRect Tile { get; private set; } = null!;

    public void Build()
    {
        var canvas = Ui.Canvas;
        (TokenIcon, TokenText) = Display(canvas, "Token", -120);
        (CoinIcon, CoinText) = Display(canvas, "Coin", 120);
        Tile = UiKit.Box(canvas, "Tile", UiKit.Bottom, new Vector2(0, 120), new Vector2(90, 90)).GetBehaviour<UIRect>()!;
        // Also resets the balances, so a rebuilt stage starts again from 1000 and 50.
        Game.userDetails = new GetUserDetailsData { TokenBalance = Tokens, CoinBalance = Coins };
    }

    /// <summary>Plays a reward into the display its currency flies to.</summary>
    public (Image icon, Label text) Play(CoinType type, int amount)
    {
        // Anything but a token goes to the coin display, including diamonds and cash.
        var (icon, text) = type == CoinType.Token ? (TokenIcon, TokenText) : (CoinIcon, CoinText);
        UI.ShowCoinAnimation(Tile.WorldPosition, icon.Rect.WorldPosition, new Prizes { CoinType = type, CoinAmount = amount },
            icon.Rect, text);
        return (icon, text);
    }

    /// <summary>
    /// Null before the first reward and again once a scene change has destroyed the layer.
    /// </summary>
    public SceneObject? Layer => UI.CoinParent is { } layer && layer.Exists() ? layer.Object : null;

    /// <summary>
    /// Includes hidden coins waiting for reuse, so its length is the pool's size.
    /// </summary>
    public SceneObject[] LayerCoins => Layer is { } l && l.Exists() ? [.. l.Children.Where(c => c.Name == UICoin.Name)] : [];

    /// <summary>
    /// Leaves out pooled coins that are hidden, so only those in use remain.
    /// </summary>
    public SceneObject[] FlyingCoins => [.. LayerCoins.Where(c => c.ActiveInHierarchy)];

    public int CoinSounds => Ui.Effects.OneShots.Count(c => c == Ui.Sound.CoinCollectSound);

    private static (Image, Label) Display(SceneObject canvas, string name, float x)
    {
        var pill = UiKit.Box(canvas, name + "Balance", UiKit.Top, new Vector2(x, -40), new Vector2(140, 40));
        var icon = UiKit.Box(pill, name + "Image", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(34, 34)).AddBehaviour<Image>();
        var text = UiKit.Box(pill, name + "Text", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(96, 30)).AddBehaviour<Label>();
        // A placeholder that no formatted balance equals, so a test can tell whether the display
        // was written.
        text.Text = "shown text";
        return (icon, text);
    }

    public void Dispose() => Ui.Dispose();
}
