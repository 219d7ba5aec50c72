/*
 * Puts up or takes down a banner according to tmp_noInternet when CheckInternetConnection is
 * called. A hidden banner is deleted only after 5 more seconds, and a show within that time
 * cancels the deletion and reuses the same object.
 */
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Engine.UI;
using Morvix.Hub.UiServices.Templates;

namespace Morvix.Hub.UiServices;

public sealed partial class UIManager
{
    private const double BannerLingerSeconds = 5;

    public Template? noInternetTemplate;
    public SceneObject? noInternetUI;

    /// <summary>What <see cref="CheckInternetConnection"/> shows: true puts the banner up, false takes it down.</summary>
    public bool tmp_noInternet;

    /// <summary>What the banner says when it next shows: why the server cannot be used.</summary>
    public string noInternetMessage = NoInternetTemplate.Message;

    private Schedule? bannerDeletion;

    public void CheckInternetConnection() => ShowNoInternetUI(tmp_noInternet);

    private void ShowNoInternetUI(bool show)
    {
        if (!show)
        {
            if (!noInternetUI.Exists()) return;
            noInternetUI.SetActive(false);
            // A repeated hide cancels the earlier deletion, so the 5 seconds start again.
            bannerDeletion?.Cancel();
            bannerDeletion = RunAfter(BannerLingerSeconds, destroyNoInternetUI);
            return;
        }
        // Without this, a deletion still pending from the last hide would remove the banner now
        // shown.
        bannerDeletion?.Cancel();
        if (!noInternetUI.Exists())
        {
            if (noInternetTemplate == null || FindCanvas() is not { } canvas) return;
            noInternetUI = noInternetTemplate.Instantiate(canvas);
        }
        if (noInternetUI.GetBehaviourInChildren<Label>() is { } text) text.Text = noInternetMessage;
        noInternetUI.SetActive(true);
        BringToFrontBelowDialog(noInternetUI);
    }

    private void destroyNoInternetUI()
    {
        // The banner may have gone with its scene during the wait.
        if (noInternetUI.Exists()) noInternetUI.Destroy();
    }
}
