/*
 * Tests the dialog window that UIManager shows: its content, answers, stacking on the canvas and
 * behaviour when something is missing. The constructor opens the login scene; a test then requests
 * a window, acts on it through the UI driver with clicks or keys, and checks what is visible,
 * logged and heard. Actions made by Record write their answers into the calls list, so an empty
 * list proves that no answer was given. The window object is kept and reused between requests
 * until its scene goes.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.Input;
using Morvix.Engine.UI;
using Morvix.Hub.UiServices;
using Morvix.Hub.UiServices.Templates;

namespace Morvix.Hub.Tests.UiServices;

public sealed class DialogueWindowTests : IDisposable
{
    private const string Window = "Canvas/DialogueWindow/Window";
    private readonly UiHub ui = new();
    private readonly List<string> calls = [];

    public DialogueWindowTests() => ui.GoToLogin();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Gives an action that notes its name and answer, so confirming "a" adds "a:True" and
    /// cancelling adds "a:False".
    /// </summary>
    private Action<bool> Record(string name) => ok => calls.Add($"{name}:{ok}");

    private DialogueController Controller => ui.UI.dialogueObject!.GetBehaviour<DialogueController>()!;

    /// <summary>
    /// False also when no window has been built yet, since null does not equal true.
    /// </summary>
    private bool IsShown => ui.UI.dialogueObject?.ActiveInHierarchy == true;

    private string Text(string child) => ui.Driver.Find($"{Window}/{child}")!.GetBehaviour<Label>()!.Text;

    private int ClickSounds => ui.Effects.OneShots.Count(c => c.Name == "click");

    /// <summary>
    /// Only title and text are passed, so the header, both captions and the visible close control
    /// show the defaults.
    /// </summary>
    [Fact]
    public void The_window_shows_its_content_with_the_default_header_and_captions_and_logs_it()
    {
        ui.UI.ShowDialogueWindow("Title", "Body text", null);

        Assert.True(IsShown);
        Assert.Equal(("Error", "Title", "Body text"), (Text("Header/Text"), Text("Title"), Text("Description")));
        Assert.Equal(("Cancel", "OK"), (Text("CancelButton/Text"), Text("ConfirmButton/Text")));
        Assert.True(ui.Driver.Find($"{Window}/CloseButton")!.ActiveInHierarchy);
        Assert.True(ui.Hub.Host.Logs.Contains(LogLevel.Information, "Show Dialogue: Title description: Body text"));
    }

    /// <summary>
    /// A window that is not cancelable loses its close control but keeps both buttons, and Cancel
    /// still answers False.
    /// </summary>
    [Theory]
    [InlineData("ConfirmButton", "a:True", "Confirm button clicked")]
    [InlineData("CancelButton", "a:False", "Cancel button clicked")]
    public void A_button_plays_the_click_hides_the_window_and_reports_its_answer(string button, string call, string log)
    {
        ui.UI.ShowDialogueWindow("T", "D", Record("a"), cancelable: false, headertext: "NOTICE", cancelButtonText: "No", confirmButtonText: "Yes");
        Assert.Equal(("NOTICE", "No", "Yes"), (Text("Header/Text"), Text("CancelButton/Text"), Text("ConfirmButton/Text")));
        Assert.False(ui.Driver.Find($"{Window}/CloseButton")!.ActiveSelf);

        // The driver returns the object that took the click, so this also proves that nothing
        // covers the button.
        Assert.Equal(button, ui.Driver.Click($"{Window}/{button}")?.Name);

        Assert.False(IsShown);
        Assert.Equal([call], calls);
        Assert.Equal(1, ClickSounds);
        Assert.True(ui.Hub.Host.Logs.Contains(LogLevel.Information, log));
    }

    /// <summary>
    /// The window is reused, so an old action must be replaced and not added to. The third request
    /// has no action, and its click must not reach the second one either.
    /// </summary>
    [Fact]
    public void A_second_request_replaces_the_content_and_the_first_action_is_never_called()
    {
        ui.UI.ShowDialogueWindow("First", "one", Record("first"));
        var window = ui.UI.dialogueObject;
        ui.UI.ShowDialogueWindow("Second", "two", Record("second"));

        Assert.Same(window, ui.UI.dialogueObject);
        Assert.Equal("Second", Text("Title"));
        ui.Driver.Click($"{Window}/ConfirmButton");
        ui.UI.ShowDialogueWindow("Third", "three", null);
        ui.Driver.Click($"{Window}/CancelButton");

        Assert.Equal(["second:True"], calls);
    }

    /// <summary>
    /// The order matters: hiding after the action would close the window that the action has just
    /// reopened.
    /// </summary>
    [Fact]
    public void The_confirm_handler_hides_before_the_action_so_an_action_can_open_the_window_again()
    {
        ui.UI.ShowDialogueWindow("Sure?", "", ok => ui.UI.ShowDialogueWindow("Done", "next", Record("next")));

        ui.Driver.Click($"{Window}/ConfirmButton");

        Assert.True(IsShown);
        Assert.Equal("Done", Text("Title"));
        ui.Driver.Click($"{Window}/CancelButton");
        Assert.Equal(["next:False"], calls);
    }

    /// <summary>
    /// Dismissing through the background is not an answer, so the action is not called even when
    /// the window closes.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_background_click_closes_only_a_cancelable_window_without_sound_or_answer(bool cancelable, bool staysShown)
    {
        ui.UI.ShowDialogueWindow("T", "D", Record("a"), cancelable);

        // The point near the corner lies outside the window, and the background takes the click in
        // both cases.
        Assert.Equal("Background", ui.Driver.ClickAt(new(20, 20))?.Name);

        Assert.Equal(staysShown, IsShown);
        Assert.Empty(calls);
        Assert.Equal(0, ClickSounds);
        Assert.True(ui.Hub.Host.Logs.Contains(LogLevel.Information,
            "Background clicked and cancelable is: " + (cancelable ? "True" : "False")));
    }

    [Fact]
    public void Clicks_on_the_window_itself_or_on_what_lies_beneath_do_nothing()
    {
        var beneath = 0;
        var below = UiKitProbe.ButtonUnder(ui.Canvas);
        below.OnClick.AddHandler(() => beneath++);
        ui.UI.ShowDialogueWindow("T", "D", Record("a"));

        // The text takes no clicks itself, so the click lands on the window around it and does not
        // count as a background click.
        Assert.Equal("Window", ui.Driver.Click($"{Window}/Description")?.Name);
        // The background covers the button beneath and catches the click, which would otherwise
        // raise the counter.
        Assert.Equal("Background", ui.Driver.Click(below.Object)?.Name);

        Assert.Equal(0, beneath);
        Assert.Empty(calls);
    }

    /// <summary>
    /// The last child of the canvas is drawn on top and gets clicks first. Showing loading or the
    /// banner again must not put them after an open dialog, or its buttons could not be reached.
    /// </summary>
    [Fact]
    public void Loading_or_the_banner_shown_again_stays_below_an_open_dialog_which_still_takes_its_clicks()
    {
        ui.UI.ShowGameLoading(true);
        ui.UI.tmp_noInternet = true;
        ui.UI.CheckInternetConnection();
        ui.UI.ShowDialogueWindow("T", "D", Record("a"), cancelable: false);
        ui.UI.ShowGameLoading(true);
        ui.UI.CheckInternetConnection();

        Assert.Equal(ui.Canvas.Children[^1], ui.UI.dialogueObject);
        Assert.Equal("ConfirmButton", ui.Driver.Click($"{Window}/ConfirmButton")?.Name);
        Assert.Equal(["a:True"], calls);

        // With the dialog closed the restriction is lifted, and loading moves to the end as usual.
        ui.UI.ShowGameLoading(true);
        Assert.Equal(ui.Canvas.Children[^1], ui.UI.gameLoadingObject);
    }

    /// <summary>
    /// Escape acts like a background click: it closes without an answer, and only if the window is
    /// cancelable. Enter acts like the confirm button and works even when the window is not
    /// cancelable.
    /// </summary>
    [Theory]
    [InlineData(true, Key.Escape, false, new string[0])]
    [InlineData(false, Key.Escape, true, new string[0])]
    [InlineData(false, Key.Enter, false, new[] { "a:True" })]
    public void Escape_closes_only_a_cancelable_dialog_and_Enter_confirms(bool cancelable, Key key, bool staysShown, string[] answers)
    {
        ui.UI.ShowDialogueWindow("T", "D", Record("a"), cancelable);

        ui.Driver.Press(key);

        Assert.Equal(staysShown, IsShown);
        Assert.Equal(answers, calls);
    }

    /// <summary>
    /// Unlike a background click, the close control plays the click sound; like it, it gives no
    /// answer.
    /// </summary>
    [Fact]
    public void The_close_control_hides_a_cancelable_window_with_a_click_and_no_answer()
    {
        ui.UI.ShowDialogueWindow("T", "D", Record("a"));
        ui.Driver.Click($"{Window}/CloseButton");

        Assert.False(IsShown);
        Assert.Empty(calls);
        Assert.Equal(1, ClickSounds);
    }

    /// <summary>
    /// A hide request with no window builds nothing, logs nothing and does not call its action.
    /// </summary>
    [Fact]
    public void Hiding_by_request_reports_false_and_clicks_and_without_a_window_does_nothing_at_all()
    {
        ui.UI.ShowDialogueWindow("T", "D", Record("never"), show: false);
        Assert.Null(ui.UI.dialogueObject);
        Assert.DoesNotContain(ui.Hub.Host.Logs.Lines, l => l.Category.Contains("UIManager"));

        ui.UI.ShowDialogueWindow("T", "D", Record("shown"));
        // The action passed with the hide request gets the False, not the one given when the
        // window was shown.
        ui.UI.ShowDialogueWindow("", "", Record("hide"), show: false);

        Assert.False(IsShown);
        Assert.Equal(["hide:False"], calls);
        Assert.Equal(1, ClickSounds);
    }

    /// <summary>
    /// The object created in between would cover the reused window if showing it again did not move
    /// it to the end.
    /// </summary>
    [Fact]
    public void Each_show_moves_the_window_to_the_end_of_the_canvas()
    {
        ui.UI.ShowDialogueWindow("T", "D", null);
        ui.Driver.Click($"{Window}/ConfirmButton");
        var later = ui.Canvas.CreateChild("BuiltLater");

        ui.UI.ShowDialogueWindow("Again", "", null);

        Assert.Same(ui.UI.dialogueObject, ui.Canvas.Children[^1]);
        Assert.NotSame(later, ui.Canvas.Children[^1]);
    }

    /// <summary>
    /// An inactive canvas counts as missing, so no window is built and the action is not called.
    /// </summary>
    [Fact]
    public void Without_a_canvas_the_request_is_abandoned_with_an_error()
    {
        ui.Canvas.SetActive(false);
        ui.UI.ShowDialogueWindow("T", "D", Record("a"));

        Assert.Null(ui.UI.dialogueObject);
        Assert.True(ui.Hub.Host.Logs.Contains(LogLevel.Error, UIManager.CanvasMissing));
    }

    [Fact]
    public void A_canvas_that_cannot_be_found_when_the_window_shows_again_leaves_it_in_place_with_a_warning()
    {
        ui.UI.ShowDialogueWindow("T", "D", null);
        ui.Driver.Click($"{Window}/ConfirmButton");
        // Held in a variable because the object is renamed below, while the checks still need it.
        var canvas = ui.Canvas;
        canvas.CreateChild("BuiltLater");
        // The canvas is looked up by name, so renaming it makes the lookup fail while the window
        // stays alive under it.
        canvas.Name = "Renamed";

        ui.UI.ShowDialogueWindow("T", "D", null);

        Assert.True(IsShown);
        // The window is shown but not moved, so it remains below the object built later.
        Assert.Equal("BuiltLater", canvas.Children[^1].Name);
        Assert.True(ui.Hub.Host.Logs.Contains(LogLevel.Warning, "Canvas not found when enabling dialog."));
    }

    /// <summary>
    /// The instance is kept although it cannot be used, so repeated requests log two errors but do
    /// not pile up objects.
    /// </summary>
    [Fact]
    public void A_template_without_a_controller_logs_each_time_and_its_instance_is_kept_and_reused()
    {
        ui.UI.dialogueTemplate = new("Bare", parent => parent.CreateChild("Bare"));
        ui.UI.ShowDialogueWindow("T", "D", Record("a"));
        ui.UI.ShowDialogueWindow("T", "D", Record("a"));

        Assert.Single(ui.Shown("Bare"));
        Assert.Equal(2, ui.Hub.Host.Logs.Messages(LogLevel.Error).Count(m => m.Contains("dialog controller is missing")));
        Assert.Empty(calls);
    }

    /// <summary>
    /// The flag adds a second window beside the shared one, and the request's content goes to both,
    /// so the title "First" is gone.
    /// </summary>
    [Fact]
    public void An_extra_window_when_asked_while_the_shared_one_exists_and_both_carry_the_content()
    {
        ui.UI.ShowDialogueWindow("First", "", null);
        ui.UI.ShowDialogueWindow("Both", "", Record("a"), hasOnScreenDialogue: true);

        var windows = ui.Shown(DialogueTemplate.Name);
        Assert.Equal(2, windows.Length);
        Assert.All(windows, w => Assert.Equal("Both", w.GetBehaviour<DialogueController>()!.titleText!.Text));
    }

    [Fact]
    public void An_extra_window_from_a_template_without_a_controller_logs_and_leaves_the_shared_one_alone()
    {
        ui.UI.ShowDialogueWindow("First", "", Record("first"));
        // Swapped after the shared window was built, so only the extra one comes from the bare
        // template.
        ui.UI.dialogueTemplate = new("Bare", parent => parent.CreateChild("Bare"));

        ui.UI.ShowDialogueWindow("Second", "", Record("second"), hasOnScreenDialogue: true);

        // The failed request changes neither the title nor the action of the shared window, which
        // still answers for the first.
        Assert.Equal("First", Text("Title"));
        Assert.Contains(ui.Hub.Host.Logs.Messages(LogLevel.Error), m => m.Contains("temporary dialog controller is missing"));
        ui.Driver.Click($"{Window}/ConfirmButton");
        Assert.Equal(["first:True"], calls);
    }

    /// <summary>
    /// The manager outlives the scene and may still refer to a destroyed window, so the next
    /// request has to build a new one instead of reusing it.
    /// </summary>
    [Fact]
    public void After_a_scene_change_the_next_request_builds_a_new_window_under_the_new_canvas()
    {
        ui.UI.ShowDialogueWindow("T", "D", null);
        var old = ui.UI.dialogueObject!;
        ui.Hub.GameManager.StartMenuScene();

        ui.UI.ShowDialogueWindow("New", "", null);

        Assert.True(old.IsDestroyed);
        Assert.Same(ui.Canvas, ui.UI.dialogueObject!.Parent);
        Assert.Equal("New", Text("Title"));
    }
}
