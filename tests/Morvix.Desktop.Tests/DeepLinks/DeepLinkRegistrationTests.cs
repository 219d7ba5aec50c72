using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Desktop.DeepLinks;

namespace Morvix.Desktop.Tests.DeepLinks;

/// <summary>On Linux the hub becomes the user's handler of its scheme through a desktop entry.</summary>
[Collection(nameof(EnvironmentCollection))]
public sealed class DeepLinkRegistrationTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvix-xdg-").FullName;
    private readonly string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");

    public DeepLinkRegistrationTests()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(folder, "data"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(folder, "config"));
    }

    [Fact]
    public void A_desktop_entry_with_the_scheme_as_mime_type_quotes_the_command_and_becomes_the_default()
    {
        if (!OperatingSystem.IsLinux()) return;

        DeepLinkRegistration.RegisterForCurrentUser(new DeepLinkSettings(), NullLogger.Instance,
            ["/opt/my hub/Morvix.Desktop", "100% \"sure\" $HOME"]);

        var entry = File.ReadAllLines(Path.Combine(folder, "data", "applications", "morvix-hub.desktop"));
        Assert.Contains("MimeType=x-scheme-handler/morvix;", entry);
        Assert.Contains("""Exec="/opt/my hub/Morvix.Desktop" "100%% \\"sure\\" \\$HOME" %u""", entry);
        var xdgMime = Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(p => File.Exists(Path.Combine(p, "xdg-mime")));
        if (xdgMime)
            Assert.Contains("x-scheme-handler/morvix=morvix-hub.desktop", File.ReadAllText(Path.Combine(folder, "config", "mimeapps.list")));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", configHome);
        Directory.Delete(folder, recursive: true);
    }
}
