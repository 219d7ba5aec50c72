/*
 * Drives a running gallery over its automation port and checks what comes back: the node tree,
 * screenshots, frame counters and captured output. Most tests share one process through the class
 * fixture, so text, clicks and fades left by one are still there for the next; they compare before
 * with after, or first put the state they need in place. Tree fetches a snapshot keyed by path,
 * and Text and Rect read single values from it. The still-screen test starts a process of its own
 * because it counts frames.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Morvix.Desktop.Tests.Window;

public class GalleryWindowTests(GalleryFixture fixture) : IClassFixture<GalleryFixture>
{
    /// <summary>
    /// Red, green, blue; AssertColor lets each channel differ by up to 3.
    /// </summary>
    private static readonly (byte, byte, byte) Accent = (57, 73, 171);
    private static readonly (byte, byte, byte) Background = (242, 244, 248);
    private static readonly (byte, byte, byte) Amber = (255, 193, 7);

    private AutomationClient Client => fixture.App.Client;

    [WindowFact]
    public async Task The_gallery_opens_in_a_real_window_and_draws_its_widgets()
    {
        var nodes = await Tree();
        Assert.Equal("Morvix toolkit", nodes["Canvas/Header/Title"]["text"]!.GetValue<string>());
        Assert.True(nodes["Canvas/Body/Buttons/ClickButton"]["interactive"]!.GetValue<bool>());
        Assert.False(nodes["Canvas/Body/Buttons/DisabledButton"]["interactive"]!.GetValue<bool>());
        Assert.Contains("Canvas/Body/Rows/Content/Row1", nodes.Keys);
        Assert.Equal("Balance ৳ 1,250 ✅", nodes["Canvas/Body/Balance"]["text"]!.GetValue<string>());

        var shot = await Screenshot.Take(Client);
        Assert.Equal((450, 800), (shot.Width, shot.Height));
        shot.AssertColor(4, 4, Accent);
        shot.AssertColor(4, 400, Background);
        // The node's rectangle serves directly as screenshot pixels here. The sample sits just
        // inside the left edge, halfway down.
        var (x, y, _, h) = Rect(nodes["Canvas/Body/Buttons/ClickButton"]);
        shot.AssertColor(x + 6, y + h / 2, Accent);
    }

    [WindowFact]
    public async Task A_click_through_automation_changes_a_label()
    {
        var before = Text(await Tree(), "Canvas/Body/Buttons/ClickCount");
        var reply = await Client.Call("click", new JsonObject { ["path"] = "Canvas/Body/Buttons/ClickButton" });
        Assert.Equal("Canvas/Body/Buttons/ClickButton", (string?)reply["hit"]);

        var after = Text(await Tree(), "Canvas/Body/Buttons/ClickCount");
        // The number is the label's second word. Only the difference is checked, since clicks from
        // other tests count too: 4 before must be 5 after.
        Assert.Equal(int.Parse(before.Split(' ')[1]) + 1, int.Parse(after.Split(' ')[1]));
    }

    [WindowFact]
    public async Task Typed_text_and_keys_reach_the_clicked_field()
    {
        await Client.Call("click", new JsonObject { ["path"] = "Canvas/Body/NameField" });
        // Selects whatever an earlier test left in the field, so that the typing replaces it
        // instead of adding to it.
        await Client.Call("key", new JsonObject { ["key"] = "A", ["modifiers"] = new JsonArray("Control") });
        await Client.Call("type", new JsonObject { ["text"] = "Anaa" });
        // Takes the last letter off "Anaa", so the result "Ana" needs both the typed text and the
        // single key to have arrived.
        await Client.Call("key", new JsonObject { ["key"] = "Backspace" });

        var nodes = await Tree();
        Assert.Equal("Ana", Text(nodes, "Canvas/Body/NameField"));
        Assert.StartsWith("Hello, Ana", Text(nodes, "Canvas/Body/Fields/Greeting"));
    }

    [WindowFact]
    public async Task Copy_and_paste_go_through_the_system_clipboard()
    {
        await Client.Call("click", new JsonObject { ["path"] = "Canvas/Body/NameField" });
        await Client.Call("key", new JsonObject { ["key"] = "A", ["modifiers"] = new JsonArray("Control") });
        await Client.Call("type", new JsonObject { ["text"] = "Copied ৳ ✅" });
        // Typing replaced the earlier selection, so the text is selected again for the cut to have
        // something to take.
        await Client.Call("key", new JsonObject { ["key"] = "A", ["modifiers"] = new JsonArray("Control") });
        await Client.Call("key", new JsonObject { ["key"] = "X", ["modifiers"] = new JsonArray("Control") });
        // Reading the field between cut and paste shows that the text left it, so what appears
        // later came from the clipboard.
        Assert.Equal("", Text(await Tree(), "Canvas/Body/NameField"));

        await Client.Call("key", new JsonObject { ["key"] = "V", ["modifiers"] = new JsonArray("Control") });
        // The second paste lands after the first and shows that pasting does not use the clipboard
        // up: the text appears twice.
        await Client.Call("key", new JsonObject { ["key"] = "V", ["modifiers"] = new JsonArray("Control") });

        Assert.Equal("Copied ৳ ✅Copied ৳ ✅", Text(await Tree(), "Canvas/Body/NameField"));
    }

    [WindowFact]
    public async Task The_opacity_group_fades_the_panel_on_screen()
    {
        var nodes = await Tree();
        var (x, y, _, h) = Rect(nodes["Canvas/Body/Fade/FadePanel"]);
        // The button toggles the fade and the process is shared, so the panel may start faded; one
        // click then brings it back to full opacity.
        if (Text(nodes, "Canvas/Body/Fade/FadePanel/Text") != "Opacity 100%")
            await Client.Call("click", new JsonObject { ["path"] = "Canvas/Body/Fade/FadeButton" });
        (await Screenshot.Take(Client)).AssertColor(x + 8, y + h / 2, Amber);

        // From full opacity one click fades to 35%, so each channel is 0.35 × amber + 0.65 ×
        // background: red 0.35 × 255 + 0.65 × 242 = 246.55, green 226.15 and blue 163.65, rounded
        // to 247, 226 and 164.
        await Client.Call("click", new JsonObject { ["path"] = "Canvas/Body/Fade/FadeButton" });

        // 35% amber over the background.
        (await Screenshot.Take(Client)).AssertColor(x + 8, y + h / 2, (247, 226, 164));
    }

    [WindowFact]
    public async Task A_still_screen_is_not_drawn_again_and_only_refreshed_once_a_second_while_the_engine_keeps_stepping()
    {
        // A display of its own: on the shared one, other tests' windows crossing this one make it
        // present its whole frame again, which is right but not what is counted here.
        await using var display = await PrivateDisplay.Start();
        // Declared after the display, so it is disposed first and the app ends before its X server
        // does.
        await using var app = await WindowProcess.StartGallery(display);
        var client = app.Client;
        await client.Call("click", new JsonObject { ["path"] = "Canvas/Background" });
        // A second of frames lets the new window's own traffic with the display and the click's redraw pass.
        var start = await client.FramesAfter(await client.Call("frame"), 30);
        var clock = Stopwatch.StartNew();
        // Three seconds' worth at 30 a second.
        var end = await client.FramesAfter(start, 90);
        var seconds = clock.Elapsed.TotalSeconds;

        // The counters run on from before the measurement, so only differences count. Dividing by
        // the measured time checks a rate: 90 steps in 3 seconds give 30, inside 23.3 to 33.3.
        var steps = (long)end["frame"]! - (long)start["frame"]!;
        var drawn = (long)end["drawn"]! - (long)start["drawn"]!;
        var presented = (long)end["presented"]! - (long)start["presented"]!;
        // As 70 to 100 steps in three seconds.
        Assert.InRange(steps / seconds, 70 / 3.0, 100 / 3.0);
        Assert.Equal(0, drawn);
        // Three seconds hold about three one-second refreshes; one more or less depends on where
        // the measurement starts and ends.
        Assert.InRange(presented, 2, 4);
    }

    [WindowFact]
    public async Task A_machine_without_sound_gets_one_warning_and_no_native_noise()
    {
        await Client.Call("frame");
        var output = fixture.App.Output;
        var warnings = output.Split('\n').Count(l => l.Contains("No audio device"));
        // Counts lines rather than looking for one, so a repeated warning fails too; with sound
        // hardware present there must be none.
        Assert.Equal(Audio.SoundHardware.Present() ? 0 : 1, warnings);
        Assert.DoesNotContain("ALSA lib", output);
    }

    [WindowFact]
    public async Task The_automation_port_answers_nothing_without_the_key()
    {
        using (var stranger = await AutomationClient.Connect(fixture.App.Port))
        {
            // Connecting does not authenticate, which is a separate "auth" call, so this command
            // arrives on a connection that has given no key.
            var reply = await stranger.Send(new JsonObject { ["command"] = "tree" });
            Assert.Equal("unauthorized", (string?)reply!["error"]);
            Assert.True(await stranger.ClosedByPeer());
        }
        using (var guesser = await AutomationClient.Connect(fixture.App.Port))
        {
            // The key is upper-case hexadecimal, so a final "x" always makes it wrong while its
            // length stays the same.
            var reply = await guesser.Send(new JsonObject { ["command"] = "auth", ["key"] = fixture.App.Key[..^1] + "x" });
            Assert.Equal("unauthorized", (string?)reply!["error"]);
            Assert.True(await guesser.ClosedByPeer());
        }
        Assert.DoesNotContain(fixture.App.Key, fixture.App.Output);
    }

    private async Task<Dictionary<string, JsonObject>> Tree()
    {
        var reply = await Client.Call("tree");
        // A snapshot that later actions do not update, so tests fetch it again after each change.
        // Two nodes with the same path would make ToDictionary throw.
        return reply["nodes"]!.AsArray().Select(n => n!.AsObject()).ToDictionary(n => (string)n["path"]!);
    }

    private static string Text(Dictionary<string, JsonObject> nodes, string path) => (string)nodes[path]["text"]!;

    private static (int X, int Y, int W, int H) Rect(JsonObject node)
    {
        // Expects x, y, width and height in that order; the cast drops fractions, so 12.7 becomes
        // 12.
        var r = node["rect"]!.AsArray().Select(v => (int)v!.GetValue<float>()).ToArray();
        return (r[0], r[1], r[2], r[3]);
    }
}
