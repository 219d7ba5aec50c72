using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices.Templates;

/// <summary>The no-internet banner: a red strip across the top of the canvas. Clicks pass through it.</summary>
public static class NoInternetTemplate
{
    public const string Name = "NoInternet";
    public const string Message = "No internet connection";

    public static Template Create(UiKit kit) => new(Name, parent =>
    {
        var root = UiKit.Box(parent, Name, UiKit.Top, new Vector2(0, -14), new Vector2(420, 54));
        root.AddBehaviour<OpacityGroup>().BlocksClicks = false;
        UiKit.Picture(root, kit.Buttons.Red);
        kit.Text(UiKit.Fill(root, "Text", 10), Message, UiKit.BodySize, kit.Palette.TextPrimary, bold: true);
        return root;
    });
}
