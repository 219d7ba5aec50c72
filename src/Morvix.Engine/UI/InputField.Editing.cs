/*
 * Turns key presses and typed text into edits of the input field's text, caret and selection.
 * Typing and pasting go through Insert, which filters and shortens the input; that and deletion
 * then reach ChangeText by way of Replace, so text, caret, repaint and event stay in step. Caret
 * keys go through Move, which leaves the text alone. Positions are UTF-16 indexes into the text,
 * and the selection is whatever lies between SelectionAnchor and CaretPosition.
 */
using System.Text;
using Morvix.Engine.Input;

namespace Morvix.Engine.UI;

public sealed partial class InputField
{
    void IKeyboardTarget.KeyDown(Key key, KeyModifiers modifiers)
    {
        if (!IsInteractive) return;
        var shift = (modifiers & KeyModifiers.Shift) != 0;
        var control = (modifiers & KeyModifiers.Control) != 0;
        // A letter without Control matches no case here; its character arrives through TextInput.
        switch (key)
        {
            case Key.Backspace:
                if (HasSelection) DeleteSelection();
                else if (CaretPosition > 0) Replace(Previous(CaretPosition), CaretPosition, "");
                break;
            case Key.Delete:
                if (HasSelection) DeleteSelection();
                else if (CaretPosition < text.Length) Replace(CaretPosition, Next(CaretPosition), "");
                break;
            case Key.Left:
                // Without Shift, an arrow key collapses a selection to its near edge instead of
                // stepping one character from the caret.
                Move(HasSelection && !shift ? SelectionStart : Previous(CaretPosition), shift);
                break;
            case Key.Right:
                Move(HasSelection && !shift ? SelectionEnd : Next(CaretPosition), shift);
                break;
            case Key.Home or Key.Up:
                Move(0, shift);
                break;
            case Key.End or Key.Down:
                Move(text.Length, shift);
                break;
            case Key.A when control:
                SelectAll();
                break;
            case Key.C when control:
                if (HasSelection && ContentType != InputContentType.Password) Host.UI.Clipboard.SetText(SelectedText);
                break;
            case Key.X when control:
                if (HasSelection && ContentType != InputContentType.Password)
                {
                    Host.UI.Clipboard.SetText(SelectedText);
                    DeleteSelection();
                }
                break;
            case Key.V when control:
                Insert(Host.UI.Clipboard.GetText());
                break;
            case Key.Enter or Key.Escape:
                // Enter and Escape end editing alike; neither restores the earlier text.
                Host.UI.SetFocus(null);
                break;
        }
    }

    void IKeyboardTarget.TextInput(string typed)
    {
        if (IsInteractive) Insert(typed);
    }

    private void Insert(string typed)
    {
        var accepted = Filter(typed);
        if (CharacterLimit > 0)
        {
            // The selection is about to be replaced, so its length counts as free: a limit of 10
            // with 8 characters, 3 of them selected, leaves room for 5.
            var room = CharacterLimit - (text.Length - (SelectionEnd - SelectionStart));
            if (room <= 0) return;
            // If the cut would fall inside a surrogate pair, one char fewer is kept, so half a
            // character never enters the text.
            if (accepted.Length > room) accepted = accepted[..(char.IsHighSurrogate(accepted[room - 1]) ? room - 1 : room)];
        }
        if (accepted.Length > 0) Replace(SelectionStart, SelectionEnd, accepted);
    }

    // Control characters never enter a one-line field; number fields keep only what forms a number.
    private string Filter(string typed)
    {
        var sb = new StringBuilder(typed.Length);
        // Checks run against the text without its selection, so typing a minus over a fully
        // selected "-12" is accepted. Pasting "1.2.3" into an empty Decimal field yields "1.23",
        // because sb also counts towards the one allowed point.
        var current = text.Remove(SelectionStart, SelectionEnd - SelectionStart);
        var position = SelectionStart;
        foreach (var c in typed)
        {
            if (char.IsControl(c)) continue;
            var ok = ContentType switch
            {
                InputContentType.Integer => char.IsAsciiDigit(c) || (c == '-' && position + sb.Length == 0 && !current.Contains('-')),
                InputContentType.Decimal => char.IsAsciiDigit(c)
                    || (c == '-' && position + sb.Length == 0 && !current.Contains('-'))
                    || (c == '.' && !current.Contains('.') && !sb.ToString().Contains('.')),
                _ => true,
            };
            if (ok) sb.Append(c);
        }
        return sb.ToString();
    }

    private void DeleteSelection() => Replace(SelectionStart, SelectionEnd, "");

    private void Replace(int start, int end, string insert)
    {
        // The caret lands just after the inserted text: replacing 1 to 3 of "hello" with "XY"
        // gives "hXYlo" and caret 3.
        var caret = start + insert.Length;
        ChangeText(string.Concat(text.AsSpan(0, start), insert, text.AsSpan(end)), caret, caret);
    }

    /// <summary>
    /// The Text setter ends here too. The new text is stored before the positions are clamped to
    /// its length, and the event comes last, so a handler sees the finished state.
    /// </summary>
    private void ChangeText(string value, int anchor, int caret)
    {
        var changed = value != text;
        text = value;
        SelectionAnchor = Math.Clamp(anchor, 0, text.Length);
        CaretPosition = Math.Clamp(caret, 0, text.Length);
        Repaint();
        // Restarts the blink cycle, so the caret is visible right after an edit.
        if (IsAttached) lastEditTime = Host.Time;
        if (changed && IsAttached) OnValueChanged.Invoke(text, Log);
    }

    private void Move(int to, bool extend)
    {
        CaretPosition = Math.Clamp(to, 0, text.Length);
        if (!extend) SelectionAnchor = CaretPosition;
        lastEditTime = Host.Time;
    }

    /// <summary>
    /// Steps over a surrogate pair as one character: with a pair at indexes 2 and 3, Previous(4) is
    /// 2 and Next(2) is 4.
    /// </summary>
    private int Previous(int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? i - 2 : i - 1;

    private int Next(int i) => i >= text.Length ? text.Length : char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? i + 2 : i + 1;
}
