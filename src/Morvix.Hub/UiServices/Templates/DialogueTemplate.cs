using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices.Templates;

/// <summary>
/// The dialog window: a full-screen dim that takes every click (bound to the background click), and a
/// rounded window with a gold header ribbon, title, description, cancel and confirm buttons and a
/// close control in its corner.
/// </summary>
public static class DialogueTemplate
{
    public const string Name = "DialogueWindow";
    private static readonly Vector2 WindowSize = new(390, 420);
    private const float CaptionSize = 18;

    public static Template Create(UiKit kit) => new(Name, parent =>
    {
        var root = UiKit.Fill(parent, Name);
        root.SetActive(false);
        var controller = root.AddBehaviour<DialogueController>();
        kit.Dimmer(root).OnClick.Bind(controller.OnBackgroundClick);

        var window = kit.Panel(root, "Window", UiKit.Center, new Vector2(0, 10), WindowSize);
        var ribbon = UiKit.Box(window, "Header", UiKit.Top, new Vector2(0, 22), new Vector2(210, 50));
        UiKit.Picture(ribbon, kit.Buttons.Yellow);
        controller.headerText = kit.Text(UiKit.Fill(ribbon, "Text", 8), "", UiKit.CaptionSize, new Color(58, 36, 0), bold: true);

        // Room for two lines of title and of each caption: dialog texts such as "TERMS & CONDITIONS" are long.
        controller.titleText = kit.TextBox(window, "Title", "", UiKit.Top, new Vector2(0, -50), new Vector2(340, 74),
            UiKit.TitleSize, kit.Palette.primary, bold: true);
        controller.shortTitleText = kit.TextBox(window, "Description", "", UiKit.Top, new Vector2(0, -130),
            new Vector2(340, 180), UiKit.BodySize, kit.Palette.TextPrimary);
        controller.shortTitleText.AlignY = VerticalAlign.Top;

        controller.cancelButton = DialogButton(kit, window, "CancelButton", kit.Buttons.Gray, "Cancel", -1);
        controller.confirmButton = DialogButton(kit, window, "ConfirmButton", kit.Buttons.Green, "OK", 1);

        controller.closeButton = kit.ClickButton(window, "CloseButton", kit.Buttons.Red, "X", Vector2.One, new Vector2(14, 14),
            new Vector2(46, 46), controller.HideDialogue).Object;
        return root;
    });

    private static Button DialogButton(UiKit kit, SceneObject window, string name, Sprite sprite, string caption, int side)
    {
        var button = kit.Button(window, name, sprite, caption, UiKit.Bottom, new Vector2(side * 90, 26), new Vector2(170, 64));
        button.Caption!.FontSize = CaptionSize;
        return button;
    }
}
