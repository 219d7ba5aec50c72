using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices;

/// <summary>The view of the loading overlay: one text, "Loading..." when the overlay first appears.</summary>
public sealed class LoadingDialogue : Behaviour
{
    public const string DefaultText = "Loading...";

    public Label? loadingText;

    protected override void OnFirstFrame() => ShowLoadingText(DefaultText);

    public void ShowLoadingText(string text)
    {
        if (loadingText != null) loadingText.Text = text;
    }
}
