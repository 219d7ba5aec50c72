using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices;

/// <summary>Makes the button on the same object refuse clicks for 2 seconds after each click.</summary>
public sealed class PreventSecondClick : Behaviour
{
    private const double LockSeconds = 2;

    public bool isPreventEnabled = true;

    private Button? button;
    private bool locked;

    protected override void OnFirstFrame()
    {
        button = Object.GetBehaviour<Button>();
        button?.OnClick.AddHandler(OnClicked);
    }

    // Hiding ends the pending re-enable; without this the button would stay dead once shown again.
    protected override void OnHidden()
    {
        if (locked) EnableAgain();
    }

    public void EnableAgain()
    {
        locked = false;
        if (button != null) button.Interactable = true;
    }

    private void OnClicked()
    {
        if (!isPreventEnabled || button == null) return;
        button.Interactable = false;
        locked = true;
        RunAfter(LockSeconds, EnableAgain);
    }
}
