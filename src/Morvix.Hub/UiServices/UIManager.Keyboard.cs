using Morvix.Engine.Input;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices;

// Escape closes what is open on top (a panel, or a dialog that may be cancelled) by its close button;
// Enter confirms the open dialog. Both act as the player's click on that button would.
public sealed partial class UIManager
{
    public const string CloseButtonName = "CloseButton";

    private UISystem? keyboardSource;

    private void ListenToShortcutKeys()
    {
        keyboardSource = Host.UI;
        keyboardSource.ShortcutKey -= OnShortcutKey;
        keyboardSource.ShortcutKey += OnShortcutKey;
    }

    protected override void OnDestroyed()
    {
        if (keyboardSource != null) keyboardSource.ShortcutKey -= OnShortcutKey;
    }

    private void OnShortcutKey(Key key)
    {
        if (Host.Find(Morvix.Hub.App.SceneNames.Canvas) is not { } canvas) return;
        var dialog = dialogueObject.Exists() && dialogueObject.ActiveInHierarchy ? dialogueObject.GetBehaviour<DialogueController>() : null;
        if (key == Key.Enter)
        {
            dialog?.confirmButton?.Press();
            return;
        }
        // A dialog that must be answered keeps Escape from closing what lies beneath it.
        if (dialog is { isCancelable: false }) return;
        TopmostCloseButton(canvas)?.Press();
    }

    // The last shown close button in drawing order is the one on top.
    private static Button? TopmostCloseButton(SceneObject root)
    {
        for (var i = root.Children.Count - 1; i >= 0; i--)
        {
            var child = root.Children[i];
            if (!child.ActiveSelf) continue;
            if (TopmostCloseButton(child) is { } inner) return inner;
            if (child.Name == CloseButtonName && child.GetBehaviour<Button>() is { IsInteractive: true } button) return button;
        }
        return null;
    }
}
