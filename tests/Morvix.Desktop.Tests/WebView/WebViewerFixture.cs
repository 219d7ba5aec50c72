namespace Morvix.Desktop.Tests.WebView;

/// <summary>One page server and one warm browser for a whole test class.</summary>
public sealed class WebViewerFixture : IAsyncLifetime
{
    public TestPages Pages { get; private set; } = null!;
    public ViewerRig Rig { get; } = new();

    public async Task InitializeAsync() => Pages = await TestPages.StartAsync();

    public async Task DisposeAsync()
    {
        Rig.Dispose();
        await Pages.DisposeAsync();
    }
}
