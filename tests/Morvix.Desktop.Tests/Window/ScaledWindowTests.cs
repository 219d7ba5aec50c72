/*
 * Opens the gallery at 900x1600 and samples two left-edge pixels: doubled scale must put the
 * header's lower edge between rows 120 and 136.
 */
namespace Morvix.Desktop.Tests.Window;

public class ScaledWindowTests
{
    [WindowFact]
    public async Task A_window_twice_the_size_lays_the_canvas_out_at_twice_the_scale()
    {
        await using var app = await WindowProcess.StartGallery("900x1600");
        var shot = await Screenshot.Take(app.Client);

        Assert.Equal((900, 1600), (shot.Width, shot.Height));
        shot.AssertColor(4, 120, (57, 73, 171));
        shot.AssertColor(4, 136, (242, 244, 248));
    }
}
