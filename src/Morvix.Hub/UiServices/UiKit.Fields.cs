using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices;

// The form pieces of the panels: a caption above a field, text fields, drop-downs and the status line.
public sealed partial class UiKit
{
    private const float FieldHeight = 50;
    private const float FieldRadius = 14;

    /// <summary>A small caption in the secondary text colour, left-aligned above a field.</summary>
    public Label FieldCaption(SceneObject parent, string name, string text, Vector2 position, float width)
    {
        var caption = TextBox(parent, name, text, Top, position, new Vector2(width, 22), SmallSize, Palette.TextSecondary, bold: true);
        caption.AlignX = HorizontalAlign.Left;
        caption.Wrap = false;
        return caption;
    }

    /// <summary>A one-line text field on a dark rounded box with a gold focus ring.</summary>
    public InputField InputField(SceneObject parent, string name, string placeholder, Vector2 position, float width,
        InputContentType contentType = InputContentType.Standard)
    {
        var obj = Box(parent, name, Top, position, new Vector2(width, FieldHeight));
        FieldSurface(obj);
        var field = obj.AddBehaviour<InputField>();
        field.Placeholder = placeholder;
        field.ContentType = contentType;
        field.FontSize = BodySize;
        field.TextColor = Palette.TextPrimary;
        field.CaretColor = Palette.primary;
        field.PlaceholderColor = Palette.TextSecondary.WithAlpha(0.75f);
        field.SelectionColor = Palette.Blue.WithAlpha(0.45f);
        field.FocusColor = Palette.primary;
        field.HoverTint = new Color(235, 238, 255);
        field.PressedTint = Color.White;
        field.TextPadding = 16;
        return field;
    }

    /// <summary>A drop-down on the same box as the fields, its list in the panel's colours.</summary>
    public DropDown DropDown(SceneObject parent, string name, IEnumerable<string> options, Vector2 position, float width)
    {
        var obj = Box(parent, name, Top, position, new Vector2(width, FieldHeight));
        FieldSurface(obj);
        var dropDown = obj.AddBehaviour<DropDown>();
        dropDown.FontSize = BodySize;
        dropDown.ListColor = Palette.secondary;
        dropDown.ItemColor = Palette.secondary;
        dropDown.ChosenItemColor = Palette.Blue.WithAlpha(0.55f);
        dropDown.ItemTextColor = Palette.TextPrimary;
        dropDown.ListCornerRadius = FieldRadius;
        dropDown.HoverTint = new Color(235, 238, 255);
        var caption = Text(Fill(obj, "Label"), "", BodySize, Palette.TextPrimary);
        caption.AlignX = HorizontalAlign.Left;
        caption.Wrap = false;
        caption.Rect.OffsetMin = new Vector2(16, 0);
        caption.Rect.OffsetMax = new Vector2(-40, 0);
        var arrow = TextBox(obj, "Arrow", "▾", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(28, FieldHeight),
            CaptionSize, Palette.primary, bold: true);
        arrow.ClickTarget = false;
        dropDown.CaptionLabel = caption;
        dropDown.AddOptions(options);
        return dropDown;
    }

    /// <summary>The panel's one status line: validation messages and estimates, wrapping onto two lines.</summary>
    public Label StatusLine(SceneObject parent, Vector2 position, float width) =>
        TextBox(parent, "StatusText", "", Top, position, new Vector2(width, 48), SmallSize + 1, Palette.Yellow, bold: true);

    private void FieldSurface(SceneObject obj)
    {
        var back = Surface(obj, Backdrop.WithAlpha(0.9f), FieldRadius, clickTarget: true);
        back.OutlineColor = Palette.TextSecondary.WithAlpha(0.45f);
        back.OutlineWidth = 1.5f;
    }
}
