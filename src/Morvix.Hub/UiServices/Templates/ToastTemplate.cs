using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices.Templates;

/// <summary>A toast: a dark rounded pill near the bottom of the canvas with a centred text. Clicks pass through it.</summary>
public static class ToastTemplate
{
    public const string Name = "Toast";

    public static Template Create(UiKit kit) => new(Name, parent =>
    {
        var root = UiKit.Box(parent, Name, UiKit.Bottom, new Vector2(0, 140), new Vector2(396, 78));
        root.SetActive(false);
        root.AddBehaviour<OpacityGroup>().BlocksClicks = false;
        var shadow = UiKit.Fill(root, "Shadow", -3);
        shadow.GetBehaviour<UIRect>()!.AnchoredPosition = new Vector2(0, -5);
        UiKit.Surface(shadow, kit.Palette.TextShadow.WithAlpha(0.5f), 26, clickTarget: true);
        var body = UiKit.Fill(root, "Body");
        var image = UiKit.Picture(body, kit.Buttons.DarkRoundedContainer);
        image.OutlineColor = kit.Palette.primary.WithAlpha(0.55f);
        image.OutlineWidth = 1.5f;
        image.CornerRadius = 22;
        // Room for two lines; longer texts end in an ellipsis.
        var textBox = UiKit.Fill(body, "Text");
        textBox.GetBehaviour<UIRect>()!.SizeDelta = new Vector2(-36, -16);
        var text = kit.Text(textBox, "", UiKit.SmallSize + 2);
        root.AddBehaviour(new ToastMessage { toastText = text, toastMessageTransform = root.GetBehaviour<UIRect>() });
        return root;
    });
}
