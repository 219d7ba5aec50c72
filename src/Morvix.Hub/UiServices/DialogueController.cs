using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.App;

namespace Morvix.Hub.UiServices;

/// <summary>
/// The dialog window: header, title, description, confirm and cancel buttons, and a close control for
/// cancelable dialogs. Each time it is shown it moves to the end of "Canvas", above everything else.
/// </summary>
public sealed class DialogueController : Behaviour
{
    public Label? headerText;
    public Label? titleText;
    public Label? shortTitleText;
    public Button? confirmButton;
    public Button? cancelButton;
    public SceneObject? closeButton;
    public bool isCancelable;

    public void ShowDialogue(string title, string description, Action<bool>? confirmAction, bool cancelable = true,
        string headertext = "Error", string cancelButtonText = "Cancel", string confirmButtonText = "OK")
    {
        Log.LogInformation("Show Dialogue: {Title} description: {Description}", title, description);
        SetText(headerText, headertext);
        SetText(titleText, title);
        SetText(shortTitleText, description);
        isCancelable = cancelable;
        Rebind(confirmButton, confirmButtonText, () => OnConfirm(confirmAction));
        Rebind(cancelButton, cancelButtonText, () => OnCancel(confirmAction));
        closeButton?.SetActive(cancelable);
        Object.SetActive(true);
    }

    public void HideDialogue() => Object.SetActive(false);

    public void OnBackgroundClick()
    {
        Log.LogInformation("Background clicked and cancelable is: {IsCancelable}", isCancelable);
        if (isCancelable) HideDialogue();
    }

    protected override void OnShown()
    {
        CanvasPlacement.BringToFront(Object, Log);
    }

    private void OnConfirm(Action<bool>? confirmAction)
    {
        Log.LogInformation("Confirm button clicked");
        Close(confirmAction, true);
    }

    private void OnCancel(Action<bool>? confirmAction)
    {
        Log.LogInformation("Cancel button clicked");
        Close(confirmAction, false);
    }

    // Hidden before the action runs, so an action that opens another dialog gets this window back.
    private void Close(Action<bool>? confirmAction, bool confirmed)
    {
        GameManager.Instance?.soundManager?.PlayClickSound();
        HideDialogue();
        confirmAction?.Invoke(confirmed);
    }

    private static void Rebind(Button? button, string caption, Action handler)
    {
        if (button == null) return;
        SetText(button.Caption, caption);
        button.OnClick.RemoveAllHandlers();
        button.OnClick.AddHandler(handler);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
