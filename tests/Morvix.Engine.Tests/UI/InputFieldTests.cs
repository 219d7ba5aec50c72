/*
 * Checks text editing, the clipboard, change events, number filtering and focus of an input field.
 * The constructor creates the field and clicks it, so each test starts with an empty, focused
 * field and keys reach it at once. Tests describe input as short step strings, which Apply turns
 * into key presses or typed text.
 */
using Morvix.Engine.Input;
using Morvix.Engine.UI;

namespace Morvix.Engine.Tests.UI;

public class InputFieldTests
{
    private readonly UIFixture ui = new();
    private readonly InputField field;
    private readonly List<string> changes = [];

    public InputFieldTests()
    {
        var obj = ui.Box("Field", 225, 200, 300, 50);
        obj.AddBehaviour<Image>();
        field = obj.AddBehaviour<InputField>();
        field.OnValueChanged.AddHandler(changes.Add);
        // The click gives the field focus; without it the steps sent by Apply would not reach the
        // field.
        ui.Driver.Click("Canvas/Field");
    }

    // Steps: text is typed; "<Key>" presses a key, "^Key" with Control, "+Key" with Shift.
    public static TheoryData<string[], string, int> Edits => new()
    {
        { ["hello"], "hello", 5 },
        { ["hello", "<Backspace>"], "hell", 4 },
        { ["hello", "<Left>", "<Left>", "<Delete>"], "helo", 3 },
        { ["hello", "<Home>", "X"], "Xhello", 1 },
        { ["hello", "<Home>", "<End>", "!"], "hello!", 6 },
        { ["hello", "+Left", "+Left", "p!"], "help!", 5 },
        { ["hello", "^A", "bye"], "bye", 3 },
        { ["hello", "^A", "<Backspace>"], "", 0 },
        { ["ab", "<Left>", "<Left>", "<Backspace>"], "ab", 0 },
        { ["৳ 500 ✅"], "৳ 500 ✅", 7 },
        { ["a😀b", "<Left>", "<Backspace>"], "ab", 1 },
        { ["line\nbreak\t"], "linebreak", 9 },
    };

    /// <summary>
    /// Carets count UTF-16 units. In "a😀b" the emoji takes two, so Left moves from 4 to 3 and one
    /// Backspace removes both halves, leaving the caret at 1. In "hello" two Shift+Left select
    /// "lo", which "p!" then replaces.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys_change_the_text_and_move_the_caret(string[] steps, string text, int caret)
    {
        foreach (var step in steps) Apply(step);
        Assert.Equal(text, field.Text);
        Assert.Equal(caret, field.CaretPosition);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard()
    {
        Apply("one two");
        Apply("+Left"); Apply("+Left"); Apply("+Left");
        Apply("^C");
        Assert.Equal("two", ui.UI.Clipboard.GetText());
        // Copying keeps the selection, so cut still acts on "two" and leaves the trailing space.
        Apply("^X");
        Assert.Equal("one ", field.Text);
        Apply("<Home>");
        Apply("^V");
        Assert.Equal("twoone ", field.Text);
    }

    [Fact]
    public void The_value_changed_event_fires_only_when_the_text_changes()
    {
        Apply("ab");
        Apply("<Left>");
        Apply("<Home>");
        // The caret is at the start, so Backspace removes nothing and raises no event.
        Apply("<Backspace>");
        // Equal to the current text, so it stays silent; the typed "ab" was reported once, not
        // once per letter.
        field.Text = "ab";
        field.Text = "xy";
        field.SetTextWithoutNotify("quiet");
        Assert.Equal(["ab", "xy"], changes);
    }

    [Fact]
    public void Number_fields_take_only_what_forms_a_number_and_the_limit_holds()
    {
        field.ContentType = InputContentType.Decimal;
        field.CharacterLimit = 6;
        // Characters are judged one by one: "a", the second point and "x" are refused, and
        // "-12.56" then has six characters, so 789 no longer fits.
        Apply("-12a.5.6x789");
        Assert.Equal("-12.56", field.Text);
    }

    [Fact]
    public void Focus_comes_from_a_click_or_tab_and_typing_reaches_only_the_focused_interactive_field()
    {
        var second = ui.Box("Second", 225, 300, 300, 50);
        second.AddBehaviour<Image>();
        var other = second.AddBehaviour<InputField>();
        Assert.True(field.IsFocused);

        ui.Driver.Press(Key.Tab);
        Apply("x");
        Assert.Equal(("", "x"), (field.Text, other.Text));

        ui.Driver.Press(Key.Tab, KeyModifiers.Shift);
        Assert.True(field.IsFocused);
        // The field keeps its focus here but is not interactive, so the typed "y" is dropped.
        field.Interactable = false;
        Apply("y");
        Assert.Equal("", field.Text);

        // The point lies left of both fields, which start at x 75, so the click lands on nothing
        // and clears the focus.
        ui.Driver.ClickAt(new System.Numerics.Vector2(20, 700));
        Assert.False(other.IsFocused);
        Assert.Null(ui.UI.Focused);
    }

    /// <summary>
    /// Reads a step as a key only if a marker is followed by an upper-case letter, so "p!" and
    /// "-12a" are typed. For "+Left" the markers are trimmed to "Left" and Shift is held. A name
    /// that is no Key member makes Enum.Parse throw.
    /// </summary>
    private void Apply(string step)
    {
        if (step.Length >= 2 && step[0] is '<' or '^' or '+' && char.IsUpper(step[1]))
        {
            var name = step.Trim('<', '>', '^', '+');
            var mods = step[0] switch { '^' => KeyModifiers.Control, '+' => KeyModifiers.Shift, _ => KeyModifiers.None };
            ui.Driver.Press(Enum.Parse<Key>(name), mods);
        }
        else ui.Driver.Type(step);
    }
}
