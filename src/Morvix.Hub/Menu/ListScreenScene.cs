using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu;

/// <summary>The frame of a menu screen that lists rows: a heading, a hint, the scrolling rows and the empty message.</summary>
public static class ListScreenScene
{
    public const float RowWidth = 410;

    // The room between the menu's header and its navigation bar.
    private static float ScreenHeight => Canvas.DefaultReferenceResolution.Y - MenuScene.HeaderHeight - MenuScene.NavBarHeight;

    /// <summary>Builds the frame on <paramref name="screen"/>; returns the rows' parent and the hidden empty message.</summary>
    public static (SceneObject rows, SceneObject empty) Build(SceneObject screen, UiKit kit, string title, string hint,
        string emptyText, float bottomSpace = 0)
    {
        kit.Heading(screen, "Title", title, UiKit.Top, new Vector2(0, -10), new Vector2(400, 38));
        kit.TextBox(screen, "Hint", hint, UiKit.Top, new Vector2(0, -50), new Vector2(400, 24), UiKit.SmallSize,
            kit.Palette.TextSecondary);
        var height = ScreenHeight - 84 - bottomSpace;
        var rows = kit.ScrollingList(screen, "List", UiKit.Top, new Vector2(0, -80), new Vector2(RowWidth + 12, height));
        var empty = kit.TextBox(screen, "EmptyText", emptyText, UiKit.Top, new Vector2(0, -80 - height / 2 + 40),
            new Vector2(340, 80), UiKit.BodySize, kit.Palette.TextSecondary).Object;
        empty.SetActive(false);
        return (rows, empty);
    }
}
