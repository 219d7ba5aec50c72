using PuppeteerSharp;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>The system's Chromium, headless, with a profile folder of its own that goes with it.</summary>
public sealed class HeadlessChromium : IAsyncDisposable
{
    public const string ExecutablePath = "/usr/bin/chromium";

    private readonly string profile;

    private HeadlessChromium(IBrowser browser, string profile)
    {
        Browser = browser;
        this.profile = profile;
    }

    public IBrowser Browser { get; }

    public static bool IsInstalled => File.Exists(ExecutablePath);

    public static string MissingReason => $"Chromium is not installed at {ExecutablePath}; the page tests need it.";

    /// <param name="width">The viewport: the hub's window size unless a page is meant to be tried larger.</param>
    public static async Task<HeadlessChromium> LaunchAsync(int width = 450, int height = 800)
    {
        var profile = Directory.CreateTempSubdirectory("morvix-chromium.").FullName;
        List<string> args =
        [
            "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile,
        ];
        if (Environment.UserName == "root")
        {
            args.Add("--no-sandbox");
        }
        var browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = ExecutablePath,
            Headless = true,
            Args = [.. args],
            DefaultViewport = new ViewPortOptions { Width = width, Height = height },
        });
        return new HeadlessChromium(browser, profile);
    }

    /// <summary>A new tab in front, so that it draws frames as a visible page does.</summary>
    public async Task<IPage> OpenAsync(string address)
    {
        var page = await Browser.NewPageAsync();
        await page.BringToFrontAsync();
        await page.GoToAsync(address);
        return page;
    }

    public async ValueTask DisposeAsync()
    {
        await Browser.CloseAsync();
        await Browser.DisposeAsync();
        try
        {
            Directory.Delete(profile, recursive: true);
        }
        catch (IOException)
        {
            // Chromium may still be writing its last files; the folder is temporary anyway.
        }
    }
}
