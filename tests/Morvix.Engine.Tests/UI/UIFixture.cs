using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Testing;

namespace Morvix.Engine.Tests.UI;

/// <summary>A headless host with a canvas filling a 450 × 800 window, so one UI unit is one pixel.</summary>
public sealed class UIFixture : IDisposable
{
    public UIFixture()
    {
        Canvas = Canvas.Create(Host.Engine.CurrentScene);
        Driver = new UIDriver(Host.Engine);
    }

    public HeadlessHost Host { get; } = new();
    public Canvas Canvas { get; }
    public UIDriver Driver { get; }
    public UISystem UI => Driver.UI;

    /// <summary>A child at a point of the canvas, given by its centre in window pixels (Y down) and size.</summary>
    public SceneObject Box(string name, float centerX, float centerY, float width, float height, SceneObject? parent = null)
    {
        var obj = (parent ?? Canvas.Object).CreateChild(name);
        var rect = obj.AddBehaviour<UIRect>();
        var parentWorld = (parent ?? Canvas.Object).GetBehaviour<UIRect>()!.WorldRect;
        rect.Place(new Vector2(0.5f), new Vector2(centerX - parentWorld.Center.X, (800 - centerY) - parentWorld.Center.Y), new Vector2(width, height));
        return obj;
    }

    public Button ButtonAt(string name, float centerX, float centerY, float width = 100, float height = 40, SceneObject? parent = null)
    {
        var obj = Box(name, centerX, centerY, width, height, parent);
        obj.AddBehaviour<Image>();
        return obj.AddBehaviour<Button>();
    }

    public void Dispose() => Host.Dispose();
}
