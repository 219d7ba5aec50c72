using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Sound;
using Morvix.Hub.Theme;

namespace Morvix.Hub.UiServices;

// The composite shapes the scenes share, so every screen and panel is built from the same pieces.
public sealed partial class UiKit
{
    /// <summary>
    /// The kit of a scene being built: the UI services object's theme, or, when that object is missing
    /// (a scene built on its own), the same theme from the hub's pictures.
    /// </summary>
    public static UiKit For(Scene scene)
    {
        if (scene.Host.Find("UIManager")?.GetBehaviour<UIManager>() is { } ui) return ui.Kit;
        var assets = new HubAssets(scene.Host);
        return new UiKit(ColorPalette.Hub, assets.LoadButtonSprites(), assets.LoadCoinSprites());
    }

    /// <summary>A rounded plain-colour surface over the object's rectangle.</summary>
    public static Image Surface(SceneObject obj, Color color, float radius, bool clickTarget = false)
    {
        var image = obj.AddBehaviour<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.ClickTarget = clickTarget;
        return image;
    }

    /// <summary>A themed button that clicks audibly.</summary>
    public Button ClickButton(SceneObject parent, string name, Sprite sprite, string caption, Vector2 anchor,
        Vector2 position, Vector2 size, Action onClick, float captionSize = CaptionSize)
    {
        var button = Button(parent, name, sprite, caption, anchor, position, size);
        if (button.Caption is { } label) label.FontSize = captionSize;
        button.OnClick.Bind(onClick);
        button.Object.AddBehaviour<PlayClickSound>();
        return button;
    }

    /// <summary>
    /// A full-width strip along the top or bottom edge of <paramref name="parent"/>, tinted with the
    /// secondary colour, with a gold rule line on its inner edge. It takes the clicks that land on it.
    /// </summary>
    public SceneObject EdgeStrip(SceneObject parent, string name, float height, bool top, float alpha)
    {
        var strip = Box(parent, name, top ? Top : Bottom, Vector2.Zero, new Vector2(0, height));
        StretchAcross(strip.GetBehaviour<UIRect>()!, top ? 1 : 0, height);
        Surface(strip, Palette.secondary.WithAlpha(alpha), 0, clickTarget: true);
        var rule = Box(strip, "Rule", top ? Bottom : Top, Vector2.Zero, new Vector2(0, 2));
        StretchAcross(rule.GetBehaviour<UIRect>()!, top ? 0 : 1, 2);
        Surface(rule, Palette.primary.WithAlpha(0.6f), 0);
        return strip;
    }

    /// <summary>A gold-rimmed rounded square with the picture inset (pictures are drawn with square corners).</summary>
    public Image AvatarFrame(SceneObject frame, string imageName)
    {
        var rim = Surface(frame, Palette.secondary, 14);
        rim.OutlineColor = Palette.primary;
        rim.OutlineWidth = 3;
        var holder = Fill(frame, imageName, 6);
        var avatar = holder.AddBehaviour<Image>();
        avatar.Color = Palette.primary;
        avatar.CornerRadius = 10;
        avatar.ClickTarget = false;
        var initials = Text(Fill(holder, "Initials"), "", frame.GetBehaviour<UIRect>() is { } r ? r.SizeDelta.Y * 0.36f : CaptionSize,
            Backdrop, bold: true);
        holder.AddBehaviour(new InitialsAvatar { Avatar = avatar, InitialsText = initials, Ground = Palette.primary });
        return avatar;
    }

    /// <summary>
    /// A rounded pill with a currency icon on the left and its amount beside it, in gold; the pill
    /// takes clicks so a button can be put on it.
    /// </summary>
    public (Image icon, Label text) CurrencyDisplay(SceneObject parent, string name, Sprite coin, Vector2 anchor,
        Vector2 position, Vector2 size, string iconName, string textName)
    {
        var pill = Box(parent, name, anchor, position, size);
        var back = Surface(pill, Backdrop.WithAlpha(0.85f), size.Y / 2, clickTarget: true);
        back.OutlineColor = Palette.primary.WithAlpha(0.45f);
        back.OutlineWidth = 1.5f;
        var icon = Icon(pill, iconName, coin, new Vector2(0, 0.5f), new Vector2((size.Y - 34) / 2 + 1, 0), 34);
        var text = TextBox(pill, textName, "0", new Vector2(0, 0.5f), new Vector2(size.Y + 4, 0),
            new Vector2(size.X - size.Y - 10, 30), BodySize, Palette.primary, bold: true);
        text.AlignX = HorizontalAlign.Left;
        text.Wrap = false;
        return (icon, text);
    }

    /// <summary>
    /// A dimmed panel, hidden until opened, with a title and a close button that hides it; returns the
    /// root (to show and hide) and the panel (to build on).
    /// </summary>
    public (SceneObject root, SceneObject panel) TitledPanel(SceneObject canvas, string name, string title, Vector2 size)
    {
        var root = Fill(canvas, name);
        root.SetActive(false);
        Dimmer(root);
        var panel = Panel(root, "Panel", Center, Vector2.Zero, size);
        Heading(panel, "Title", title, Top, new Vector2(0, -22), new Vector2(size.X - 80, 40));
        ClickButton(panel, "CloseButton", Buttons.Red, "X", Vector2.One, new Vector2(-12, -12), new Vector2(44, 44),
            () => root.SetActive(false));
        return (root, panel);
    }

    /// <summary>One row of a list: a rounded surface of the list's width and the given height.</summary>
    public SceneObject ListRow(SceneObject list, string name, float height)
    {
        var row = list.CreateChild(name);
        var rect = row.AddBehaviour<UIRect>();
        rect.SizeDelta = new Vector2(0, height);
        var back = Surface(row, Palette.secondary.WithAlpha(0.45f), 14);
        back.OutlineColor = Palette.primary.WithAlpha(0.25f);
        back.OutlineWidth = 1;
        return row;
    }

    private static void StretchAcross(UIRect rect, float anchorY, float height)
    {
        rect.AnchorMin = new Vector2(0, anchorY);
        rect.AnchorMax = new Vector2(1, anchorY);
        rect.SizeDelta = new Vector2(0, height);
    }
}
