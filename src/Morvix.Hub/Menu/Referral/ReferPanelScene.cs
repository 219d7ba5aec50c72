/*
 * Builds the panel from the kit's widgets and wires them into one ReferPanelManager, which holds
 * the behaviour. Build creates the manager first with its input and status line, then the button,
 * and attaches it to the root last, so its first-frame setup finds each widget in place.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu.Referral;

/// <summary>The referrer panel ("ReferAFriendPanel"): the referrer's code, the status line and the submit button.</summary>
public static class ReferPanelScene
{
    public const string ObjectName = "ReferAFriendPanel";

    public static SceneObject Build(SceneObject canvas, UiKit kit)
    {
        var (root, panel) = kit.TitledPanel(canvas, ObjectName, "Refer a Friend", new Vector2(410, 410));
        kit.TextBox(panel, "Hint", "Were you invited? Enter the 8-character code of the friend who invited you.", UiKit.Top,
            new Vector2(0, -66), new Vector2(350, 52), UiKit.SmallSize + 1, kit.Palette.TextSecondary);
        kit.FieldCaption(panel, "CodeCaption", "Referrer code", new Vector2(0, -130), 354);
        var refer = new ReferPanelManager
        {
            ReferrerCode = kit.InputField(panel, "ReferrerCode", "Enter Referrer Code", new Vector2(0, -154), 362),
            statusText = kit.StatusLine(panel, new Vector2(0, -216), 362),
            successColor = kit.Palette.Green,
            errorColor = kit.Palette.Red,
        };
        // The button is assigned after the initializer because its click handler is a method of
        // the manager itself, which must exist first.
        refer.SetRefererButton = kit.ClickButton(panel, "SetRefererButton", kit.Buttons.Green, "Submit", UiKit.Bottom,
            new Vector2(0, 26), new Vector2(220, 56), refer.OnSetReferrerCodeButtonClicked);
        root.AddBehaviour(refer);
        return root;
    }
}
