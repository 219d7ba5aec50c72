using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.Menu;

/// <summary>The panel the menu raises when the server has another version: a note and a button to the new one.</summary>
public sealed class UpdatePanel : Behaviour
{
    public string updateURL = "";
    public Label updateText = null!;

    public void SetUpdateNote(string text) => updateText.Text = text;

    public void OnUpdateButtonClicked()
    {
        if (Host.Services.TryGet<ISystemBrowser>() is not { } browser || !browser.Open(updateURL))
            Log.LogWarning("The update page could not be opened in the system browser");
    }
}
