/*
 * Adds its click handler on showing and removes it on hiding, so repeated showings do not stack
 * handlers and play the sound twice.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.App;

namespace Morvix.Hub.Sound;

/// <summary>Makes the button on the same object click audibly, while the object is shown.</summary>
public sealed class PlayClickSound : Behaviour
{
    public Button? button;

    protected override void OnShown()
    {
        button = Object.GetBehaviour<Button>();
        button?.OnClick.AddHandler(PlayButtonClickSound);
    }

    protected override void OnHidden() => button?.OnClick.RemoveHandler(PlayButtonClickSound);

    public void PlayButtonClickSound()
    {
        // Until SoundManager's first frame registers it with GameManager, a click only logs a
        // warning.
        if (GameManager.Instance?.soundManager is { } sound && sound.Exists()) sound.PlayClickSound();
        else Log.LogWarning("SoundManager is not initialized to play click sound.");
    }
}
