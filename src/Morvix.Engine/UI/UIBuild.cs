using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>
/// Shorthands for building common widgets in code (scene builders, templates, the gallery). Each creates
/// a child object with a rectangle of the given size (anchored at the parent's centre) and returns the widget;
/// place it afterwards through its <see cref="UIElement.Rect"/>.
/// </summary>
public static class UIBuild
{
    public static Image Panel(SceneObject parent, string name, Color color, float width = 100, float height = 100, float cornerRadius = 0)
    {
        var image = Child(parent, name, width, height).AddBehaviour<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Label Label(SceneObject parent, string name, string text, float fontSize = 20, float width = 200, float height = 30)
    {
        var label = Child(parent, name, width, height).AddBehaviour<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = new Color(30, 30, 30);
        return label;
    }

    /// <summary>A rounded button with a centred caption on a child named "Text".</summary>
    public static Button Button(SceneObject parent, string name, string caption, Color color, float width = 160, float height = 48)
    {
        var obj = Child(parent, name, width, height);
        var image = obj.AddBehaviour<Image>();
        image.Color = color;
        image.CornerRadius = height / 4;
        var button = obj.AddBehaviour<Button>();
        var label = Label(obj, "Text", caption, height * 0.4f);
        label.Rect.StretchOverParent();
        label.AlignX = HorizontalAlign.Center;
        label.Color = Color.White;
        label.Bold = true;
        label.Ellipsis = true;
        return button;
    }

    public static InputField InputField(SceneObject parent, string name, string placeholder, float width = 300, float height = 48)
    {
        var obj = Child(parent, name, width, height);
        var image = obj.AddBehaviour<Image>();
        image.Color = Color.White;
        image.CornerRadius = 8;
        image.OutlineColor = new Color(180, 186, 200);
        image.OutlineWidth = 1.5f;
        var field = obj.AddBehaviour<InputField>();
        field.Placeholder = placeholder;
        field.FontSize = height * 0.42f;
        return field;
    }

    /// <summary>A drop-down with its caption on a child named "Label" and a "▾" sign on the right.</summary>
    public static DropDown DropDown(SceneObject parent, string name, IEnumerable<string> options, float width = 300, float height = 48)
    {
        var obj = Child(parent, name, width, height);
        var image = obj.AddBehaviour<Image>();
        image.Color = Color.White;
        image.CornerRadius = 8;
        image.OutlineColor = new Color(180, 186, 200);
        image.OutlineWidth = 1.5f;
        var dropDown = obj.AddBehaviour<DropDown>();
        dropDown.FontSize = height * 0.42f;
        var caption = Label(obj, "Label", "", height * 0.42f);
        caption.Rect.StretchOverParent();
        caption.Rect.OffsetMin = new Vector2(12, 0);
        caption.Rect.OffsetMax = new Vector2(-36, 0);
        caption.Ellipsis = true;
        var arrow = Label(obj, "Arrow", "▾", height * 0.5f, 30, height);
        arrow.Rect.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(28, height));
        arrow.AlignX = HorizontalAlign.Center;
        arrow.Color = new Color(90, 96, 110);
        dropDown.CaptionLabel = caption;
        dropDown.AddOptions(options);
        return dropDown;
    }

    /// <summary>A vertical scroll list; rows go under <paramref name="content"/>, a vertical group that fits them.</summary>
    public static ScrollList ScrollList(SceneObject parent, string name, float width, float height, out SceneObject content, float spacing = 0)
    {
        var viewport = Child(parent, name, width, height);
        viewport.AddBehaviour<Image>().Color = Color.Transparent;
        var scroll = viewport.AddBehaviour<ScrollList>();
        content = viewport.CreateChild("Content");
        var layout = content.AddBehaviour<VerticalLayoutGroup>();
        layout.ControlChildWidth = layout.ExpandChildWidth = layout.FitToContent = true;
        layout.Spacing = spacing;
        scroll.Content = layout.Rect;
        return scroll;
    }

    private static SceneObject Child(SceneObject parent, string name, float width, float height)
    {
        var obj = parent.CreateChild(name);
        obj.AddBehaviour<UIRect>().SizeDelta = new Vector2(width, height);
        return obj;
    }
}
