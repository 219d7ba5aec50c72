using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>
/// A choice among text options. The caption (first label on it or its children) shows the chosen option.
/// A click opens a list above everything else on the canvas; choosing an option or clicking outside closes it.
/// </summary>
public sealed class DropDown : Selectable
{
    private readonly List<string> options = [];
    private int value;
    private SceneObject? popup;

    public IReadOnlyList<string> Options => options;

    /// <summary>The chosen option's index. Setting a different one redraws the caption and raises <see cref="OnValueChanged"/>.</summary>
    public int Value
    {
        get => value;
        set
        {
            var v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            RefreshShownValue();
            OnValueChanged.Invoke(v, Log);
        }
    }

    public UIEvent<int> OnValueChanged { get; } = new();

    public Label? CaptionLabel { get; set; }

    public float FontSize { get; set; } = 20;
    public int MaxVisibleItems { get; set; } = 5;
    public Color ListColor { get; set; } = Color.White;
    public Color ItemColor { get; set; } = Color.White;
    public Color ChosenItemColor { get; set; } = new(220, 232, 255);
    public Color ItemTextColor { get; set; } = new(30, 30, 30);
    public float ListCornerRadius { get; set; } = 8;

    public bool IsOpen => popup.Exists();

    /// <summary>The open list's object (for tests and automation), or null.</summary>
    public SceneObject? Popup => IsOpen ? popup : null;

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Changes the choice and the caption without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int index)
    {
        value = Clamp(index);
        RefreshShownValue();
    }

    /// <summary>Redraws the caption from the current choice.</summary>
    public void RefreshShownValue()
    {
        var caption = CaptionLabel ?? Object.GetBehaviourInChildren<Label>();
        if (caption != null) caption.Text = value >= 0 && value < options.Count ? options[value] : "";
    }

    public void Open()
    {
        if (IsOpen || Rect.Canvas is not { } canvas) return;
        popup = DropDownPopup.Build(this, canvas, options, value, Choose);
    }

    public void Close()
    {
        if (popup.Exists()) popup!.Destroy();
        popup = null;
    }

    private void Choose(int index)
    {
        Close();
        Value = index;
    }

    private protected override void Clicked(Vector2 world)
    {
        if (IsOpen) Close(); else Open();
    }

    protected internal override void OnHidden()
    {
        base.OnHidden();
        Close();
    }

    private int Clamp(int index) => options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
}
