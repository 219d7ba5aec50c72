using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices;

/// <summary>The view of the loading overlay: one text, "Loading..." when the overlay first appears without one.</summary>
public sealed class LoadingDialogue : Behaviour
{
    public const string DefaultText = "Loading...";

    public Label? loadingText;

    private bool textGiven;

    // A caller's text set in the frame that created the overlay ("Verifying...") is what the player must read.
    protected override void OnFirstFrame()
    {
        if (!textGiven) ShowLoadingText(DefaultText);
    }

    public void ShowLoadingText(string text)
    {
        textGiven = true;
        if (loadingText != null) loadingText.Text = text;
    }
}
