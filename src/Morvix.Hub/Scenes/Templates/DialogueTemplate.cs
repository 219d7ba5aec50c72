/*
 * Builds the reusable dialog window as a template whose callback creates the objects under a given
 * parent and returns the root. The window starts hidden with empty texts; the callback fills the
 * fields of a DialogueController, whose ShowDialogue later writes the texts, binds the two answer
 * buttons and shows the root.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Scripts;
using Morvix.Hub.Scripts.OneTime;
using Morvix.Hub.Scripts.Ui;

namespace Morvix.Hub.Scenes.Templates;

/// <summary>
/// The dialog window: a full-screen dim that takes every click (bound to the background click), and a
/// rounded window with a gold header ribbon, title, description, cancel and confirm buttons and a
/// close control in its corner.
/// </summary>
public static class DialogueTemplate
{
    public const string Name = "DialogueWindow";
    private static readonly Vector2 WindowSize = new(390, 390);

    public static Template Create(UiKit kit) => new(Name, parent =>
    {
        var root = UiKit.Fill(parent, Name);
        // Hidden before the controller is added, so its OnShown, which moves the window to the
        // front, waits for ShowDialogue.
        root.SetActive(false);
        var controller = root.AddBehaviour<DialogueController>();
        kit.Dimmer(root).OnClick.Bind(controller.OnBackgroundClick);

        var window = kit.Panel(root, "Window", UiKit.Center, new Vector2(0, 10), WindowSize);
        var ribbon = UiKit.Box(window, "Header", UiKit.Top, new Vector2(0, 22), new Vector2(210, 50));
        UiKit.Picture(ribbon, kit.Buttons.Yellow);
        controller.headerText = kit.Text(UiKit.Fill(ribbon, "Text", 8), "", UiKit.CaptionSize, new Color(58, 36, 0), bold: true);

        controller.titleText = kit.TextBox(window, "Title", "", UiKit.Top, new Vector2(0, -52), new Vector2(340, 64),
            UiKit.TitleSize, kit.Palette.primary, bold: true);
        controller.shortTitleText = kit.TextBox(window, "Description", "", UiKit.Top, new Vector2(0, -124),
            new Vector2(340, 160), UiKit.BodySize, kit.Palette.TextPrimary);
        controller.shortTitleText.AlignY = VerticalAlign.Top;

        // Neither answer button gets a handler or PlayClickSound here: ShowDialogue replaces their
        // handlers each time, and the controller's Close already plays the click.
        controller.cancelButton = kit.Button(window, "CancelButton", kit.Buttons.Gray, "Cancel", UiKit.Bottom,
            new Vector2(-90, 28), new Vector2(160, 58));
        controller.confirmButton = kit.Button(window, "ConfirmButton", kit.Buttons.Green, "OK", UiKit.Bottom,
            new Vector2(90, 28), new Vector2(160, 58));

        var close = kit.Button(window, "CloseButton", kit.Buttons.Red, "X", Vector2.One, new Vector2(14, 14), new Vector2(46, 46));
        // Only hides the window: unlike Cancel, it does not call the caller's action with false.
        close.OnClick.Bind(controller.HideDialogue);
        close.Object.AddBehaviour<PlayClickSound>();
        controller.closeButton = close.Object;
        return root;
    });
}
