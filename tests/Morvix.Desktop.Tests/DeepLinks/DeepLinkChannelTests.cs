/*
 * Runs a listening hub inside the test and sends it links over a socket, either from a real second
 * process or through the client directly. Accepted links collect in one list, which fills only
 * when the test steps the engine's frames, so a test must step before it judges the list. Log
 * lines are checked as well, since links carry tokens. xUnit builds a new instance for each test,
 * which gives each its own host, folder and socket.
 */
using Microsoft.Extensions.Logging;
using Morvix.Desktop.DeepLinks;
using Morvix.Testing;

namespace Morvix.Desktop.Tests.DeepLinks;

/// <summary>A running hub hears links that a second process of the same user hands over, and nobody else's.</summary>
public sealed class DeepLinkChannelTests : IDisposable
{
    /// <summary>
    /// Both tokens contain the word secret, which the log checks search for.
    /// </summary>
    private const string SignInLink = "morvix://auth?access_token=secret-access&refresh_token=secret-refresh&uid=42";

    private readonly HeadlessHost host = new();
    private readonly string folder = Directory.CreateTempSubdirectory("morvix-links-").FullName;
    private readonly List<string> received = [];

    private string Channel => Path.Combine(folder, "run", "deeplink.sock");

    private DeepLinkListener StartHub()
    {
        var listener = DeepLinkChannel.Start(host.Engine, new DeepLinkSettings { ChannelPath = Channel });
        // Without a listening hub, the tests that expect an empty list could pass for the wrong
        // reason.
        Assert.True(listener.IsListening);
        listener.DeepLinkActivated += received.Add;
        return listener;
    }

    [Fact]
    public async Task A_link_from_a_second_process_reaches_the_running_hub_in_a_frame()
    {
        StartHub();

        // Exit code 0 means the link was handed over; 1 tells the process to carry on as the hub
        // itself.
        Assert.Equal(0, await SecondHubProcess.RunAsync(Channel, SignInLink));

        // The process has already ended, yet the link waits for the next frame before the event is
        // raised.
        Assert.Empty(received);
        host.StepFrames();
        Assert.Equal([SignInLink], received);
        Assert.True(host.Logs.Contains(LogLevel.Information, "Deep link handed over: morvix://auth"));
        Assert.DoesNotContain(host.Logs.Lines, l => l.Message.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_a_running_hub_the_second_process_is_told_to_become_the_hub()
    {
        Assert.Equal(1, await SecondHubProcess.RunAsync(Channel, SignInLink));
    }

    /// <summary>
    /// The link sits between an option and its value, so removing it must leave the pair joined.
    /// </summary>
    [Fact]
    public void A_hub_started_by_a_link_parses_its_options_without_it() =>
        Assert.Equal(["--size", "480x800"], DeepLinkChannel.WithoutLinks(["--size", SignInLink, "480x800"], new DeepLinkSettings()));

    /// <summary>
    /// The cases include a foreign scheme, one that merely begins like the right one, a link over
    /// 9000 characters and one with a control character.
    /// </summary>
    public static TheoryData<string> NotAppLinks => new()
    {
        "https://server.example/auth?access_token=secret",
        "morvixx://auth?uid=1",
        "morvix://auth?uid=" + new string('1', 9000),
        "morvix://auth?uid=1\u0007",
        "",
    };

    [Theory]
    [MemberData(nameof(NotAppLinks))]
    public void Texts_that_are_not_bounded_app_links_are_refused(string text)
    {
        StartHub();

        var outcome = DeepLinkClient.Send(Channel, text, TimeSpan.FromSeconds(5));
        // Gives a wrongly accepted link the chance to arrive before the list is checked.
        host.StepFrames(2);

        Assert.Equal(DeepLinkClient.Outcome.Refused, outcome);
        Assert.Empty(received);
        Assert.DoesNotContain(host.Logs.Lines, l => l.Message.Contains("secret", StringComparison.Ordinal));
    }

    [RootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_channel_is_private_to_the_user_and_refuses_other_users_even_when_reachable()
    {
        StartHub();
        var run = Path.GetDirectoryName(Channel)!;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(run));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Channel));

        // Another user cannot even reach the socket.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        // The outer folder is now 0755, so it is the 0700 of the run folder that keeps the other
        // user out.
        Assert.Equal(1, await SecondHubProcess.RunAsync(Channel, SignInLink, user: "nobody"));

        // Opened up by mistake, the hub still refuses them by their user id.
        File.SetUnixFileMode(run, (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(Channel, (UnixFileMode)0b110_110_110);
        // The exit code is left unjudged; the empty list and the warning below show the refusal.
        await SecondHubProcess.RunAsync(Channel, SignInLink, user: "nobody");
        host.StepFrames(2);

        Assert.Empty(received);
        Assert.Contains("A deep link from another user (65534) was refused", host.Logs.Messages(LogLevel.Warning));
    }

    public void Dispose()
    {
        // The hub is shut down before the folder holding its socket is deleted.
        host.Engine.Quit();
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
