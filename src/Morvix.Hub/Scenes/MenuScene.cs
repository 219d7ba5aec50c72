using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Scripts;
using Morvix.Hub.Scripts.OneTime;
using Morvix.Hub.Scripts.Theme;
using Morvix.Hub.Scripts.Ui;

namespace Morvix.Hub.Scenes;

/// <summary>
/// The menu scene: a header with the player and the two balances, five screens above a navigation
/// bar, and the panels the menu opens (update, daily reward, redeem code, cash-out, referral).
/// The parts are built in MenuScene.Header.cs, .NavBar.cs, .Screens.cs, .Profile.cs and .Panels.cs.
/// </summary>
public static partial class MenuScene
{
    public const float HeaderHeight = 100;
    public const float NavBarHeight = 84;

    public static void Build(Scene scene)
    {
        var kit = FindKit(scene);
        var canvas = Canvas.Create(scene, SceneNames.Canvas).Object;
        var menu = scene.CreateRoot(nameof(MenuSceneManager)).AddBehaviour(new MenuSceneManager());

        UiKit.Fill(canvas, "Backdrop", -2).AddBehaviour<Image>().Color = UiKit.Backdrop;
        var screens = UiKit.Fill(canvas, "Screens");
        var area = screens.GetBehaviour<UIRect>()!;
        area.OffsetMin = new Vector2(0, NavBarHeight);
        area.OffsetMax = new Vector2(0, -HeaderHeight);

        BuildScreens(screens, kit, menu);
        BuildHeader(canvas, kit, menu);
        BuildNavBar(canvas, kit, menu);
        var panels = BuildPanels(canvas, kit, menu);
        BuildProfile(menu.ProfileScreen, kit, menu, panels);
    }

    // The theme of the UI services object; its own pictures when that object is missing.
    private static UiKit FindKit(Scene scene)
    {
        if (scene.Host.Find("UIManager")?.GetBehaviour<UIManager>() is { } ui) return ui.Kit;
        var assets = new HubAssets(scene.Host);
        return new UiKit(ColorPalette.Hub, assets.LoadButtonSprites(), assets.LoadCoinSprites());
    }

    /// <summary>A themed button that clicks audibly.</summary>
    private static Button ClickButton(UiKit kit, SceneObject parent, string name, Morvix.Engine.Rendering.Sprite sprite,
        string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, float captionSize = UiKit.CaptionSize)
    {
        var button = kit.Button(parent, name, sprite, caption, anchor, position, size);
        if (button.Caption is { } label) label.FontSize = captionSize;
        button.OnClick.Bind(onClick);
        button.Object.AddBehaviour<PlayClickSound>();
        return button;
    }

    /// <summary>A rounded plain-colour surface.</summary>
    private static Image Surface(SceneObject obj, Morvix.Engine.Rendering.Color color, float radius, bool clickTarget = false)
    {
        var image = obj.AddBehaviour<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.ClickTarget = clickTarget;
        return image;
    }
}
