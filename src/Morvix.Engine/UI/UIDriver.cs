using System.Numerics;
using Morvix.Engine.Input;
using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>
/// Drives the UI the way a player does, through the same hit testing and input routing as the window:
/// tests and the automation server use it. Paths are object paths from a top-level object ("Canvas/Panel/Ok").
/// </summary>
public sealed class UIDriver(EngineHost host)
{
    public UISystem UI { get; } = host.UI;

    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in host.CurrentScene.Roots.Concat(host.Survivors))
        {
            if (root.Name != rootName) continue;
            var found = slash < 0 ? root : root.FindChild(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Clicks the middle of an object; returns the object that really took the click (the topmost
    /// click target there), which is not the asked one when something covers it.</summary>
    public SceneObject? Click(string path) =>
        Click(Find(path) ?? throw new ArgumentException($"No object at {path}.", nameof(path)));

    public SceneObject? Click(SceneObject obj)
    {
        UI.Update();
        if (!obj.ActiveInHierarchy || obj.GetBehaviour<UIRect>() is not { } rect) return null;
        return ClickAt(UI.WorldToScreen(rect.WorldRect.Center));
    }

    /// <summary>Presses and releases at a window point (pixels from the top left); returns what was hit.</summary>
    public SceneObject? ClickAt(Vector2 screen)
    {
        UI.Update();
        var hit = UI.HitTest(screen)?.Object;
        UI.PointerDown(screen);
        UI.PointerUp(screen);
        UI.Update();
        return hit;
    }

    /// <summary>Presses at one point, moves in steps and releases at another.</summary>
    public void Drag(Vector2 fromScreen, Vector2 toScreen, int steps = 8)
    {
        UI.Update();
        UI.PointerDown(fromScreen);
        for (var i = 1; i <= steps; i++) UI.PointerMove(Vector2.Lerp(fromScreen, toScreen, (float)i / steps));
        UI.PointerUp(toScreen);
        UI.Update();
    }

    public void Scroll(string path, float steps)
    {
        UI.Update();
        var rect = Find(path)?.GetBehaviour<UIRect>() ?? throw new ArgumentException($"No UI object at {path}.", nameof(path));
        UI.Scroll(UI.WorldToScreen(rect.WorldRect.Center), steps);
        UI.Update();
    }

    public void Type(string text)
    {
        UI.Update();
        UI.TextInput(text);
    }

    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        UI.Update();
        UI.KeyDown(key, modifiers);
    }

    /// <summary>Every shown UI object of the shown canvases, in drawing order.</summary>
    public IReadOnlyList<UINodeInfo> Describe()
    {
        UI.Update();
        var nodes = new List<UINodeInfo>();
        foreach (var canvas in UI.Canvases) Describe(canvas.Object, nodes, Rendering.Rect.Infinite);
        return nodes;
    }

    // The clip narrows at the canvas and at every scroll list, as it does for drawing.
    private void Describe(SceneObject obj, List<UINodeInfo> nodes, Rendering.Rect clip)
    {
        if (!obj.ActiveSelf) return;
        if (obj.GetBehaviour<UIRect>() is { } rect)
        {
            var world = rect.WorldRect;
            string? text = obj.GetBehaviour<InputField>()?.Text ?? obj.GetBehaviour<Label>()?.Text;
            var interactive = obj.GetBehaviour<Selectable>() is { IsInteractive: true };
            nodes.Add(new UINodeInfo(obj.Path, obj.Name, text, UI.WorldToScreen(world), interactive, world.Overlaps(clip)));
            if (obj.GetBehaviour<ScrollList>() != null || obj.GetBehaviour<Canvas>() != null) clip = clip.Intersect(world);
        }
        foreach (var c in obj.Children) Describe(c, nodes, clip);
    }
}
