using System.Text.Json.Nodes;

namespace Morvix.Desktop.Tests.Window;

public class PartialPresentTests
{
    [WindowFact]
    public async Task A_small_change_is_copied_to_the_screen_alone_and_leaves_it_as_a_whole_present_would()
    {
        await using var display = await PrivateDisplay.Start();
        await using var app = await WindowProcess.StartGallery(display);
        using var screen = new DisplayScreen(display.Name);
        var client = app.Client;
        // A second lets a new window's own traffic with the display (mapping, focus) pass.
        var before = await client.FramesAfter(await client.Call("frame"), 30);
        var shownBefore = screen.Pixels();

        await client.Call("click", new JsonObject { ["path"] = "Canvas/Body/Buttons/ClickButton" });
        // The reply comes once the click's frame has been presented.
        var clicked = await client.Call("frame");
        var settled = await client.FramesAfter(clicked, 15);
        var shown = screen.Pixels();

        Assert.True(InPart(clicked) > InPart(before), "the click's change was not copied alone");
        Assert.Equal(Whole(clicked), Whole(settled));
        Assert.NotEqual(shownBefore, shown);
        // Uncovered, the window presents its whole frame again: the screen must not change.
        screen.UncoverAll();
        await client.FramesAfter(settled, 10);
        Assert.True(Whole(await client.Call("frame")) > Whole(settled), "uncovering did not present the whole frame");
        Assert.Equal(shown, screen.Pixels());
    }

    private static long InPart(JsonObject frame) => (long)frame["presentedInPart"]!;

    private static long Whole(JsonObject frame) => (long)frame["presented"]! - InPart(frame);
}
