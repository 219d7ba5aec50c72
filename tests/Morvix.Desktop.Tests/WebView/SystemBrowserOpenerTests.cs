/*
 * Runs the opener against a small shell script in place of the desktop's handler, so that what
 * reaches the handler can be read back from a file. The constructor writes that script into a
 * temporary folder, Open starts it, and the tests then look for the record it leaves. xUnit builds
 * a new instance for each case, so a record from one case can't satisfy another.
 */
using System.Runtime.Versioning;
using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Desktop.SystemBrowser;

namespace Morvix.Desktop.Tests.WebView;

/// <summary>The opener hands the address to the desktop's handler as one argument, and only web addresses.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class SystemBrowserOpenerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvix-opener-").FullName;
    private readonly SystemBrowserOpener opener;

    private string Record => Path.Combine(folder, "args");

    public SystemBrowserOpenerTests()
    {
        // Stands in for xdg-open: writes the number of its arguments, then each on its own line.
        var handler = Path.Combine(folder, "handler");
        // The script writes to a temporary name and renames it, so once the record exists it is
        // complete and the polling test can't read half of it. The argument count comes first,
        // because a split address would otherwise look like several ordinary lines.
        File.WriteAllText(handler, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{Record}.tmp' && mv '{Record}.tmp' '{Record}'\n");
        File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        opener = new SystemBrowserOpener(NullLogger<SystemBrowserOpener>.Instance, handler);
    }

    /// <summary>
    /// Pairs of address given and argument expected: a space becomes %20, a backtick %60 and a bar
    /// %7C, while the semicolon, ampersand, dollar sign and brackets arrive unchanged.
    /// </summary>
    public static TheoryData<string, string> WebAddresses => new()
    {
        { "https://server.example/refer-a-friend?refer_code=AB12", "https://server.example/refer-a-friend?refer_code=AB12" },
        { "http://server.example/a;touch /tmp/x&b=$(id)`id`|cat", "http://server.example/a;touch%20/tmp/x&b=$(id)%60id%60%7Ccat" },
        { "https://server.example/download page", "https://server.example/download%20page" },
    };

    [Theory]
    [MemberData(nameof(WebAddresses))]
    public async Task A_web_address_reaches_the_handler_as_one_argument(string url, string expected)
    {
        if (OperatingSystem.IsWindows()) return;

        Assert.True(opener.Open(url));

        // The handler is a separate process, so its record may appear some time after Open has
        // returned.
        var deadline = Environment.TickCount64 + 10_000;
        while (!File.Exists(Record) && Environment.TickCount64 < deadline) await Task.Delay(20);
        Assert.Equal(["1", expected], File.ReadAllLines(Record));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("morvix://auth?uid=1")]
    [InlineData("--help")]
    [InlineData("server.example/page")]
    public void Anything_else_is_refused_without_starting_the_handler(string url)
    {
        Assert.False(opener.Open(url));
        Assert.False(File.Exists(Record));
    }

    /// <summary>
    /// A handler still running after the confirmation wait counts as success, which is why "sleep
    /// 5" expects true just as "exit 0" does.
    /// </summary>
    [Theory]
    [InlineData("exit 3", false)]
    [InlineData("exit 0", true)]
    [InlineData("sleep 5", true)]
    public async Task A_handler_that_fails_at_once_is_reported_and_one_that_runs_or_succeeds_is_not(string script, bool confirmed)
    {
        if (OperatingSystem.IsWindows()) return;
        var handler = Path.Combine(folder, "quick-handler");
        File.WriteAllText(handler, $"#!/bin/sh\n{script}\n");
        File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var quick = new SystemBrowserOpener(NullLogger<SystemBrowserOpener>.Instance, handler);

        Assert.Equal(confirmed, await quick.OpenAndConfirmAsync("https://server.example/login-google"));
        // With the "exit 0" and "sleep 5" handlers, which have just confirmed a web address, a
        // false here can come only from the address itself.
        Assert.False(await quick.OpenAndConfirmAsync("file:///etc/passwd"));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
