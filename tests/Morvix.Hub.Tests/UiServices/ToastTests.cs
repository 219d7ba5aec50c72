/*
 * Follows toasts from ShowToast through the queue to the view that animates and destroys them. The
 * queue releases one text every 2.5 seconds, while a toast lives about 3.9 seconds, so neighbours
 * overlap on the canvas. A released text needs an active canvas and a template with a
 * ToastMessage, and is lost when one is missing. The tests run the host's clock between steps, so
 * all timings are in engine time and hold to within a few frames.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.UI;
using Morvix.Hub.UiServices;
using Morvix.Hub.UiServices.Templates;

namespace Morvix.Hub.Tests.UiServices;

public sealed class ToastTests : IDisposable
{
    private readonly UiHub ui = new();

    public ToastTests() => ui.GoToLogin();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Texts come in drawing order, so the newest toast is last.
    /// </summary>
    private string[] ShownTexts() =>
        [.. ui.Shown(ToastTemplate.Name).Select(t => t.GetBehaviour<ToastMessage>()!.toastText!.Text)];

    [Fact]
    public void Two_toasts_in_one_frame_show_the_first_at_once_and_the_second_2_5_seconds_later()
    {
        ui.UI.ShowToast("first");
        ui.UI.ShowToast("second");
        Assert.Equal(["first"], ShownTexts());

        // 2.45 seconds stop just short of the 2.5 second gap, and the further 0.1 crosses it.
        ui.Hub.Host.RunFor(2.45);
        Assert.Equal(["first"], ShownTexts());
        ui.Hub.Host.RunFor(0.1);
        Assert.Equal(["first", "second"], ShownTexts());
    }

    [Fact]
    public void Five_queued_toasts_start_2_5_seconds_apart_and_the_last_is_gone_at_about_13_9_seconds()
    {
        var host = ui.Hub.Host;
        var appeared = new Dictionary<string, double>();
        var start = host.Engine.Time;
        foreach (var text in new[] { "a", "b", "c", "d", "e" }) ui.UI.ShowToast(text);

        double? lastGone = null;
        while (host.Engine.Time - start < 16)
        {
            foreach (var text in ShownTexts()) appeared.TryAdd(text, host.Engine.Time - start);
            // The end counts only once all five have appeared, so an empty canvas earlier on could
            // not be taken for it.
            if (appeared.Count == 5 && lastGone == null && ShownTexts().Length == 0) lastGone = host.Engine.Time - start;
            host.StepFrames();
        }

        // Times are rounded to the nearest half second to absorb frame steps: 2.52 doubles to
        // 5.04, rounds to 5 and halves to 2.5.
        Assert.Equal([0, 2.5, 5.0, 7.5, 10.0], appeared.Values.Select(t => Math.Round(t * 2, MidpointRounding.AwayFromZero) / 2));
        // The last toast starts at 10 seconds and takes 0.5 to enter, 2.9 to rest and 0.5 to
        // leave, which gives 13.9.
        Assert.InRange(lastGone!.Value, 13.9, 14.0);
    }

    [Fact]
    public void A_toast_slides_up_50_units_and_fades_in_linearly_rests_then_slides_further_up_while_fading_out()
    {
        ui.UI.ShowToast("hello");
        var toast = ui.Shown(ToastTemplate.Name).Single();
        var view = toast.GetBehaviour<ToastMessage>()!;
        var rect = toast.GetBehaviour<UIRect>()!;
        var group = toast.GetBehaviour<OpacityGroup>()!;
        var rest = rect.AnchoredPosition.Y + 50; // the first step already moved it to the start

        Assert.Equal((0.5f, 2.9f), (view.animationDuration, view.visibleDuration));
        Assert.Equal(0, group.Alpha);
        // Half of the 0.5 second entry has passed, so the alpha is near 0.5 and 25 of the 50 units
        // remain.
        ui.Hub.Host.RunFor(0.25);
        Assert.Equal(0.5f, group.Alpha, 0.05f);
        Assert.Equal(rest - 25, rect.AnchoredPosition.Y, 2.5f);

        // At 0.55 seconds the entry is over. The values are compared exactly, so the animation
        // must end on its target and not merely near it.
        ui.Hub.Host.RunFor(0.3);
        Assert.Equal((1f, rest), (group.Alpha, rect.AnchoredPosition.Y));

        // This reaches 3.7 seconds, while the exit starts at about 0.5 + 2.9 = 3.4. It is roughly
        // half done, hence the wider tolerances.
        ui.Hub.Host.RunFor(2.9 + 0.25);
        Assert.Equal(0.5f, group.Alpha, 0.1f);
        Assert.Equal(rest + 25, rect.AnchoredPosition.Y, 5f);

        ui.Hub.Host.RunFor(0.3);
        Assert.True(toast.IsDestroyed);
        Assert.True(group.Alpha > 0); // it vanishes before reaching 0
    }

    [Fact]
    public void A_toast_after_the_queue_ran_dry_shows_at_once_above_the_fading_older_one()
    {
        ui.UI.ShowToast("old");
        // After 3 seconds the 2.5 second gap is over and the queue is empty, but the old toast
        // lives until about 3.9 and is still on the canvas.
        ui.Hub.Host.RunFor(3);
        ui.UI.ShowToast("new");

        Assert.Equal(["old", "new"], ShownTexts());
        Assert.Same(ui.Canvas.Children[^1], ui.Shown(ToastTemplate.Name)[1]);
    }

    [Fact]
    public void Empty_and_repeated_texts_are_shown_as_they_are()
    {
        foreach (var text in new[] { "", "same", "same" }) ui.UI.ShowToast(text);
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Each toast outlives the 2.5 second step, so older ones are still listed and only the
            // last entry is the one just released.
            seen.Add(ShownTexts()[^1]);
            ui.Hub.Host.RunFor(2.5);
        }
        Assert.Equal(["", "same", "same"], seen);
    }

    [Fact]
    public void Without_a_canvas_the_released_text_is_lost_and_later_toasts_show_once_a_canvas_exists()
    {
        // Held in a variable so it can be switched on again without looking up an inactive canvas.
        var canvas = ui.Canvas;
        canvas.SetActive(false);
        ui.UI.ShowToast("lost");
        Assert.True(ui.Hub.Host.Logs.Contains(LogLevel.Error, "Canvas not found in the scene."));

        canvas.SetActive(true);
        // No time passes between the two calls, so the lost text does not hold up the next one for
        // 2.5 seconds.
        ui.UI.ShowToast("shown");
        Assert.Equal(["shown"], ShownTexts());
    }

    [Fact]
    public void Queued_texts_survive_a_scene_change_and_show_under_the_next_canvas()
    {
        ui.UI.ShowToast("one");
        ui.UI.ShowToast("two");
        // The first toast goes with its scene. The second is still only a text in the queue, so it
        // can be built later under the new canvas.
        ui.Hub.GameManager.StartMenuScene();
        ui.Hub.Host.RunFor(2.6);
        Assert.Equal(["two"], ShownTexts());
    }

    [Fact]
    public void Without_a_template_the_text_is_dropped_with_an_error()
    {
        var template = ui.UI.toastTemplate;
        ui.UI.toastTemplate = null;
        ui.UI.ShowToast("dropped");
        ui.UI.toastTemplate = template;
        ui.UI.ShowToast("kept");

        Assert.Equal(["kept"], ShownTexts());
        Assert.Single(ui.Hub.Host.Logs.Messages(LogLevel.Error), m => m.Contains("template", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_template_without_a_toast_view_drops_the_text_and_leaves_the_instance_in_the_canvas()
    {
        var template = ui.UI.toastTemplate;
        // The object is created before its view is looked for, so it stays on the canvas when the
        // view turns out to be missing.
        ui.UI.toastTemplate = new("Bare", parent => parent.CreateChild("Bare"));
        ui.UI.ShowToast("dropped");
        ui.UI.toastTemplate = template;
        ui.UI.ShowToast("shown");

        Assert.Single(ui.Shown("Bare"));
        Assert.Equal(["shown"], ShownTexts());
        Assert.Contains(ui.Hub.Host.Logs.Messages(LogLevel.Error), m => m.Contains("ToastMessage"));
    }

    [Fact]
    public void A_view_that_cannot_find_the_canvas_animates_where_it_was_made_with_a_warning()
    {
        var holder = ui.Canvas.CreateChild("Holder");
        // The view is made straight from the template, past the queue, so that it starts under a
        // holder and not under the canvas itself.
        var view = ui.UI.toastTemplate!.Instantiate(holder).GetBehaviour<ToastMessage>()!;
        // The canvas is looked up by name, so renaming it makes that lookup fail although the
        // object is still active.
        ui.Canvas.Name = "Renamed";

        view.ShowToast("here");

        Assert.Same(holder, view.Object.Parent);
        Assert.True(view.Object.ActiveInHierarchy);
        Assert.True(ui.Hub.Host.Logs.Contains(LogLevel.Warning, "Canvas not found when enabling dialog."));
    }
}
