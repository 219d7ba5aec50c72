using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices.Templates;

/// <summary>
/// The loading overlay: a dim that swallows every click and a small card with a pulsing coin, the
/// text and, under it, a progress bar hidden until a percentage is known.
/// </summary>
public static class LoadingTemplate
{
    public const string Name = "GameLoading";

    public static Template Create(UiKit kit) => new(Name, parent =>
    {
        var root = UiKit.Fill(parent, Name);
        root.SetActive(false);
        kit.Dimmer(root);
        var card = kit.Panel(root, "Card", UiKit.Center, Vector2.Zero, new Vector2(300, 190));
        var coin = UiKit.Icon(card, "Coin", kit.Coins.Token, UiKit.Top, new Vector2(0, -26), 72);
        coin.Object.AddBehaviour<Pulse>();
        var text = kit.TextBox(card, "Text", LoadingDialogue.DefaultText, UiKit.Bottom, new Vector2(0, 22),
            new Vector2(270, 60), UiKit.CaptionSize, kit.Palette.TextPrimary, bold: true);
        var (bar, fill) = ProgressBar(card, kit);
        root.AddBehaviour(new LoadingDialogue { loadingText = text, progressBar = bar, progressFill = fill });
        return root;
    });

    private static (SceneObject bar, UIRect fill) ProgressBar(SceneObject card, UiKit kit)
    {
        var bar = UiKit.Box(card, "ProgressBar", UiKit.Bottom, new Vector2(0, 16), new Vector2(240, 12));
        bar.SetActive(false);
        var track = UiKit.Surface(bar, UiKit.Backdrop, 6);
        track.OutlineColor = kit.Palette.primary.WithAlpha(0.5f);
        track.OutlineWidth = 1;
        var fill = UiKit.Fill(bar, "Fill");
        UiKit.Surface(fill, kit.Palette.primary, 6);
        var rect = fill.GetBehaviour<UIRect>()!;
        rect.AnchorMax = new Vector2(0, 1);
        return (bar, rect);
    }
}
