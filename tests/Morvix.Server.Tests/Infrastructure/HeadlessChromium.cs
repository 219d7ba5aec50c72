using PuppeteerSharp;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>The machine's Chromium, headless, with a throwaway profile.</summary>
public sealed class HeadlessChromium : IAsyncDisposable
{
    public const string Executable = "/usr/bin/chromium";

    private readonly string profile;

    private HeadlessChromium(IBrowser browser, string profile)
    {
        Browser = browser;
        this.profile = profile;
    }

    public IBrowser Browser { get; }

    public static bool IsInstalled => File.Exists(Executable);

    public static string MissingReason => $"Chromium is not installed at {Executable}; the page tests need it.";

    public static async Task<HeadlessChromium> LaunchAsync()
    {
        var profile = Directory.CreateTempSubdirectory("morvix-chromium.").FullName;
        List<string> args = ["--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", $"--user-data-dir={profile}"];
        if (Environment.UserName == "root")
        {
            args.Add("--no-sandbox");
        }
        var browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = Executable,
            Headless = true,
            Args = [.. args],
            DefaultViewport = new ViewPortOptions { Width = 1024, Height = 720 },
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
        Directory.Delete(profile, recursive: true);
    }
}
