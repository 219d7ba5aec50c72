using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.UiServices.Templates;

/// <summary>The loading overlay: a dim that swallows every click and a small card with a pulsing coin and the text.</summary>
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
        root.AddBehaviour(new LoadingDialogue { loadingText = text });
        return root;
    });
}
