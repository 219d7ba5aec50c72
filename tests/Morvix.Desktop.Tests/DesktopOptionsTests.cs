/*
 * Checks how DesktopOptions.FromArgs turns arguments and an environment lookup, passed in as a
 * delegate, into options, so the process's real variables stay untouched. The automation key may
 * come from a file or a variable, and a key file that other users can open is refused. The tests
 * that need such a file write a temporary one and delete it in a finally block.
 */
namespace Morvix.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Automation_is_off_unless_asked_and_its_key_comes_from_a_file_or_the_environment()
    {
        var none = DesktopOptions.FromArgs([], _ => null);
        Assert.Null(none.AutomationPort);
        Assert.Null(none.AutomationKey);

        var file = Path.GetTempFileName();
        // The spaces and newline around the key must be trimmed away, since the comparison below
        // is exact.
        File.WriteAllText(file, "  file-secret-0123456789\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        try
        {
            // The lookup answers env-secret for every name, so getting the file's key proves that
            // the file wins over the environment.
            var fromFile = DesktopOptions.FromArgs(["--automation-port", "4100", "--automation-key-file", file], _ => "env-secret");
            Assert.Equal((4100, "file-secret-0123456789"), (fromFile.AutomationPort, fromFile.AutomationKey));
        }
        finally { File.Delete(file); }

        var fromEnv = DesktopOptions.FromArgs(["--automation-port", "4100", "--size", "900x1600"],
            name => name == DesktopOptions.AutomationKeyVariable ? "env-secret-0123456789" : null);
        Assert.Equal(("env-secret-0123456789", 900, 1600), (fromEnv.AutomationKey, fromEnv.Width, fromEnv.Height));
        Assert.DoesNotContain("secret", fromEnv.ToString());
    }

    [Theory]
    [InlineData(UnixFileMode.OtherRead)]
    [InlineData(UnixFileMode.GroupRead)]
    [InlineData(UnixFileMode.OtherWrite)]
    public void A_key_file_that_other_users_can_open_is_refused(UnixFileMode extra)
    {
        // Windows has no Unix file modes, and SetUnixFileMode throws there.
        if (OperatingSystem.IsWindows()) return;
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "file-secret-0123456789");
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | extra);
            var refused = Assert.Throws<ArgumentException>(() =>
                DesktopOptions.FromArgs(["--automation-port", "4100", "--automation-key-file", file], _ => null));
            Assert.Contains("readable only by you", refused.Message);
            Assert.DoesNotContain("file-secret", refused.Message);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("--automation-key")]
    [InlineData("--size")]
    public void Unknown_or_incomplete_options_are_refused(string option)
    {
        Assert.Throws<ArgumentException>(() => DesktopOptions.FromArgs([option], _ => null));
    }
}
