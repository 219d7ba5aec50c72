using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.App;
using Morvix.Hub.Sound;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.UiServices;

/// <summary>
/// The headless hub after its first frame, so the UI services and sound objects have registered,
/// with a driver that clicks through real hit testing. Audio is the engine's silent system, which
/// records the one-shots each source was given.
/// </summary>
public sealed class UiHub : IDisposable
{
    public UiHub()
    {
        Hub.Host.StepFrames();
        Driver = new UIDriver(Hub.Host.Engine);
    }

    public TestHub Hub { get; } = new();
    public UIDriver Driver { get; }
    public UIManager UI => Hub.GameManager.uiManager ?? throw new InvalidOperationException("No UI services object.");
    public SoundManager Sound => Hub.GameManager.soundManager ?? throw new InvalidOperationException("No sound object.");
    public SilentAudioSource Effects => (SilentAudioSource)Sound.soundSource!;
    public SilentAudioSource Music => (SilentAudioSource)Sound.musicSource!;

    public SceneObject Canvas => Hub.Host.Engine.Find(SceneNames.Canvas) ?? throw new InvalidOperationException("No canvas.");

    /// <summary>The shown children of the canvas with this name, in drawing order.</summary>
    public SceneObject[] Shown(string name) =>
        [.. Canvas.Children.Where(c => c.Name == name && c.ActiveInHierarchy)];

    /// <summary>Lets the splash give way to the login scene, whose canvas is empty.</summary>
    public void GoToLogin()
    {
        Assert.True(Hub.Host.RunUntil(() => Hub.SceneName == GameManager.LoginSceneName, 4));
        Hub.Host.StepFrames();
    }

    public void Dispose()
    {
        foreach (var service in new SceneObject?[] { Hub.GameManager.uiManager?.Object, Hub.GameManager.soundManager?.Object })
            service?.Destroy();
        Hub.Dispose();
    }
}
