using System.Numerics;
using Morvix.Engine.Input;
using Morvix.Engine.Rendering;

namespace Morvix.Engine.UI;

/// <summary>
/// A one-line text box. It draws its text, placeholder, selection and caret inside its rectangle (its own
/// image is the box). Focus comes from a click or Tab. <see cref="OnValueChanged"/> fires only when the
/// text really changes, by typing or by setting <see cref="Text"/>.
/// </summary>
public sealed partial class InputField : Selectable, IKeyboardTarget, IDragTarget, IOverlayDrawer
{
    private string text = "";
    private float scrollX;
    private double lastEditTime;

    public string Text
    {
        get => text;
        set => ChangeText(value ?? "", value?.Length ?? 0, value?.Length ?? 0);
    }

    // What an unfocused field draws changes only through its settings and text; a focused one is drawn every frame.
    public string Placeholder
    {
        get;
        set => SetDrawn(ref field, value);
    } = "";

    public float FontSize
    {
        get;
        set => SetDrawn(ref field, value);
    } = 20;

    public Color TextColor
    {
        get;
        set => SetDrawn(ref field, value);
    } = new(30, 30, 30);

    public Color PlaceholderColor
    {
        get;
        set => SetDrawn(ref field, value);
    } = new(140, 140, 140);

    public Color SelectionColor { get; set; } = new(80, 140, 255, 110);
    public Color CaretColor { get; set; } = new(30, 30, 30);

    /// <summary>The ring drawn round the box while it has the focus; transparent for none.</summary>
    public Color FocusColor { get; set; } = new(57, 73, 171);

    /// <summary>Space between the box's left and right edges and the text, in UI units.</summary>
    public float TextPadding
    {
        get;
        set => SetDrawn(ref field, value);
    } = 12;

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType
    {
        get;
        set => SetDrawn(ref field, value);
    }

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when editing ends (Enter, Escape, focus moving away).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused
    {
        get;
        private set => SetDrawn(ref field, value);
    }
    public int CaretPosition { get; private set; }
    public int SelectionAnchor { get; private set; }
    public bool HasSelection => SelectionAnchor != CaretPosition;
    public string SelectedText => text[SelectionStart..SelectionEnd];

    private int SelectionStart => Math.Min(SelectionAnchor, CaretPosition);
    private int SelectionEnd => Math.Max(SelectionAnchor, CaretPosition);

    public bool CanFocus => IsInteractive;

    bool IOverlayDrawer.DrawsAfterChildren => false;

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        text = value ?? "";
        CaretPosition = SelectionAnchor = text.Length;
        Repaint();
    }

    public void Select(int anchor, int caret)
    {
        SelectionAnchor = Math.Clamp(anchor, 0, text.Length);
        CaretPosition = Math.Clamp(caret, 0, text.Length);
        lastEditTime = Host.Time;
    }

    public void SelectAll() => Select(0, text.Length);

    void IKeyboardTarget.Focus()
    {
        IsFocused = true;
        lastEditTime = Host.Time;
    }

    void IKeyboardTarget.Blur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        SelectionAnchor = CaretPosition;
        OnEndEdit.Invoke(text, Log);
    }

    protected internal override void OnHidden()
    {
        base.OnHidden();
        if (IsFocused && Host.UI.Focused == this) Host.UI.SetFocus(null);
    }

    private protected override void Pressed(Vector2 world)
    {
        var at = IndexAt(world);
        Select(at, at);
    }

    private protected override void Clicked(Vector2 world) { }

    void IDragTarget.DragStart(Vector2 world) { }

    void IDragTarget.Drag(Vector2 world, Vector2 delta)
    {
        if (IsFocused) Select(SelectionAnchor, IndexAt(world));
    }

    void IDragTarget.DragEnd() { }

    private string Shown => ContentType == InputContentType.Password ? new string('•', text.Length) : text;

    private float Width(int length) =>
        Host.UI.Measurer.MeasureWidth(Shown.AsSpan(0, length), FontSize, false);

    private int IndexAt(Vector2 world)
    {
        var local = (world.X - Rect.LaidWorldRect.X) / MathF.Max(0.0001f, Rect.LaidScale.X) - TextPadding + scrollX;
        var best = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            if (char.IsLowSurrogate(text[i - 1]) && i < text.Length) continue;
            if (MathF.Abs(Width(i) - local) < MathF.Abs(Width(best) - local)) best = i;
        }
        return best;
    }

    // While focused, the caret blinks and editing moves it: drawn anew every frame.
    void IOverlayDrawer.DrawOverlay(DrawContext context)
    {
        if (IsFocused) context.DrawsEveryFrame = true;
        var world = Rect.LaidWorldRect;
        var scale = Rect.LaidScale;
        var area = new Rendering.Rect(world.X + TextPadding * scale.X, world.Y, MathF.Max(0, world.Width - 2 * TextPadding * scale.X), world.Height);
        var lineHeight = context.Measurer.LineHeight(FontSize);
        var caretX = Width(CaretPosition);
        var areaWidth = area.Width / MathF.Max(0.0001f, scale.X);
        if (caretX - scrollX > areaWidth) scrollX = caretX - areaWidth;
        if (caretX < scrollX) scrollX = caretX;
        if (Width(text.Length) - scrollX < areaWidth) scrollX = MathF.Max(0, Width(text.Length) - areaWidth);
        var top = world.Center.Y + lineHeight * scale.Y / 2;
        var left = area.X - scrollX * scale.X;
        if (IsFocused)
            context.OutlineRect(world, FocusColor, 2 * scale.Y, (TargetGraphic as Image)?.CornerRadius * scale.Y ?? 0);
        context.PushClip(area);
        if (IsFocused && HasSelection)
        {
            var x0 = left + Width(SelectionStart) * scale.X;
            var x1 = left + Width(SelectionEnd) * scale.X;
            context.FillRect(new Rendering.Rect(x0, top - lineHeight * scale.Y, x1 - x0, lineHeight * scale.Y), SelectionColor);
        }
        var shown = Shown;
        if (shown.Length > 0)
            context.Text(shown, 0, shown.Length, new Vector2(left, top), Width(shown.Length) * scale.X, FontSize * scale.Y, TextColor, false);
        else if (!IsFocused && Placeholder.Length > 0)
            context.Text(Placeholder, 0, Placeholder.Length, new Vector2(area.X, top),
                context.Measurer.MeasureWidth(Placeholder, FontSize, false) * scale.X, FontSize * scale.Y, PlaceholderColor, false);
        if (IsFocused && (context.Time - lastEditTime) % 1.0 < 0.5)
            context.FillRect(new Rendering.Rect(left + caretX * scale.X, top - lineHeight * scale.Y, MathF.Max(1, 2 * scale.X), lineHeight * scale.Y), CaretColor);
        context.PopClip();
    }
}
