using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Theme;

namespace Morvix.Hub.UiServices;

/// <summary>
/// Builds the hub's look from its theme so every screen and overlay shares it: placed boxes, rounded
/// panels with a soft shadow, texts in the theme's sizes and colours, captioned buttons and a
/// full-screen dim that swallows clicks. Positions are in UI units of the 450 × 800 canvas, Y up.
/// </summary>
public sealed partial class UiKit(ColorPalette palette, ButtonSprites buttons, CoinSprites coins)
{
    public const float TitleSize = 26;
    public const float BodySize = 19;
    public const float CaptionSize = 21;
    public const float SmallSize = 15;

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Bottom = new(0.5f, 0);

    public ColorPalette Palette { get; } = palette;
    public ButtonSprites Buttons { get; } = buttons;
    public CoinSprites Coins { get; } = coins;

    /// <summary>The scenes' backdrop: night blue, the secondary indigo taken far down.</summary>
    public static readonly Color Backdrop = new(19, 24, 54);

    /// <summary>The dim laid over a scene behind a dialog or the loading overlay.</summary>
    public static readonly Color Dim = new(4, 6, 18, 184);

    /// <summary>A child with a rectangle hung at <paramref name="anchor"/> of its parent (pivot there too).</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        obj.AddBehaviour<UIRect>().Place(anchor, position, size);
        return obj;
    }

    /// <summary>A child covering its parent, inset on every side.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float inset = 0)
    {
        var obj = parent.CreateChild(name);
        obj.AddBehaviour<UIRect>().StretchOverParent(inset);
        return obj;
    }

    /// <summary>A nine-sliced picture over the object's rectangle.</summary>
    public static Image Picture(SceneObject obj, Sprite sprite, Color? tint = null)
    {
        var image = obj.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.Color = tint ?? Color.White;
        return image;
    }

    /// <summary>
    /// A rounded panel of <paramref name="sprite"/> (the dark container by default) with a soft shadow
    /// below it; returns the panel, whose children are drawn on it.
    /// </summary>
    public SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null)
    {
        var shadow = Box(parent, name + "Shadow", anchor, position + new Vector2(0, -6), size + new Vector2(10, 10));
        Surface(shadow, Palette.TextShadow.WithAlpha(0.45f), 28);
        var panel = Box(parent, name, anchor, position, size);
        Picture(panel, sprite ?? Buttons.DarkRoundedContainer);
        return panel;
    }

    /// <summary>A text filling its object; centred, wrapping, in the primary text colour unless told.</summary>
    public Label Text(SceneObject obj, string text, float size = BodySize, Color? color = null, bool bold = false,
        HorizontalAlign align = HorizontalAlign.Center)
    {
        var label = obj.AddBehaviour<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Palette.TextPrimary;
        label.Bold = bold;
        label.AlignX = align;
        label.Wrap = true;
        label.Ellipsis = true;
        return label;
    }

    /// <summary>A text on a new child box.</summary>
    public Label TextBox(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = BodySize, Color? color = null, bool bold = false)
        => Text(Box(parent, name, anchor, position, size), text, fontSize, color, bold);

    /// <summary>A bold heading in the primary gold over a soft drop shadow.</summary>
    public Label Heading(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = TitleSize)
    {
        TextBox(parent, name + "Shadow", text, anchor, position + new Vector2(0, -3), size, fontSize, Palette.TextShadow, bold: true);
        return TextBox(parent, name, text, anchor, position, size, fontSize, Palette.primary, bold: true);
    }

    /// <summary>
    /// A rounded button of <paramref name="sprite"/> with a bold caption on a child "Text", the first
    /// label of the button, so code can change it through <see cref="Button.Caption"/>.
    /// </summary>
    public Button Button(SceneObject parent, string name, Sprite sprite, string caption, Vector2 anchor, Vector2 position,
        Vector2 size, Color? captionColor = null)
    {
        var obj = Box(parent, name, anchor, position, size);
        Picture(obj, sprite);
        var button = obj.AddBehaviour<Button>();
        Text(Fill(obj, "Text", 6), caption, CaptionSize, captionColor ?? Palette.TextPrimary, bold: true);
        return button;
    }

    /// <summary>A full-screen dim under <paramref name="parent"/> that takes every click on it.</summary>
    public Button Dimmer(SceneObject parent, string name = "Background")
    {
        var obj = Fill(parent, name, -2);
        obj.AddBehaviour<Image>().Color = Dim;
        var button = obj.AddBehaviour<Button>();
        button.HoverTint = button.PressedTint = Color.White;
        return button;
    }

    /// <summary>A currency icon keeping its proportions.</summary>
    public static Image Icon(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, float size)
    {
        var image = Picture(Box(parent, name, anchor, position, new Vector2(size)), sprite);
        image.PreserveAspect = true;
        image.ClickTarget = false;
        return image;
    }
}
