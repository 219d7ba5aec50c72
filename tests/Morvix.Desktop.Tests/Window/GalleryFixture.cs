namespace Morvix.Desktop.Tests.Window;

/// <summary>One gallery process shared by the tests of a class; not started without a display.</summary>
public sealed class GalleryFixture : IAsyncLifetime
{
    private WindowProcess? app;

    public WindowProcess App => app ?? throw new InvalidOperationException("No display, no window.");

    public async Task InitializeAsync()
    {
        if (WindowProcess.HasDisplay) app = await WindowProcess.StartGallery();
    }

    public async Task DisposeAsync()
    {
        if (app != null) await app.DisposeAsync();
    }
}
