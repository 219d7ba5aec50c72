/*
 * Shows messages and questions in a window created from dialogueTemplate on first use and kept in
 * dialogueObject for later calls. A show call needs the template, a canvas and a
 * DialogueController on the created object; the controller takes the texts and the action. A hide
 * call needs only an existing window.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;
using Morvix.Hub.App;

namespace Morvix.Hub.UiServices;

public sealed partial class UIManager
{
    public Template? dialogueTemplate;
    public SceneObject? dialogueObject;

    /// <summary>
    /// Shows the shared dialog window with this content (replacing what it showed and both button
    /// actions), or with <paramref name="show"/> false hides it and reports false to the action.
    /// </summary>
    public void ShowDialogueWindow(string title, string description, Action<bool>? confirmAction, bool cancelable = true,
        string headertext = "Error", string cancelButtonText = "Cancel", string confirmButtonText = "OK",
        bool show = true, bool hasOnScreenDialogue = false)
    {
        if (!show)
        {
            // With no window there is nothing to hide, and the action is not called either.
            if (!dialogueObject.Exists()) return;
            // Hidden before the action runs, so an action that opens the dialog again is not
            // undone. The action is the one passed to this hide call, not the one given when the
            // window was shown.
            dialogueObject.SetActive(false);
            confirmAction?.Invoke(false);
            GameManager.Instance?.soundManager?.PlayClickSound();
            return;
        }
        if (dialogueTemplate == null)
        {
            Log.LogError("Dialog template is not assigned.");
            return;
        }
        if (dialogueObject.Exists() && hasOnScreenDialogue)
        {
            if (FindCanvas() is not { } canvas) return;
            if (dialogueTemplate.Instantiate(canvas).GetBehaviour<DialogueController>() is not { } extra)
            {
                Log.LogError("The temporary dialog controller is missing from the dialog template.");
                return;
            }
            extra.ShowDialogue(title, description, confirmAction, cancelable, headertext, cancelButtonText, confirmButtonText);
        }
        else if (!dialogueObject.Exists())
        {
            if (FindCanvas() is not { } canvas) return;
            dialogueObject = dialogueTemplate.Instantiate(canvas);
        }
        if (dialogueObject.GetBehaviour<DialogueController>() is not { } controller)
        {
            // The created window stays in dialogueObject, so later calls reach this check again
            // instead of replacing it.
            Log.LogError("The dialog controller is missing from the dialog template.");
            return;
        }
        controller.ShowDialogue(title, description, confirmAction, cancelable, headertext, cancelButtonText, confirmButtonText);
    }
}
