using System.Diagnostics;
using System.Reflection;
using Microsoft.Extensions.Logging.Abstractions;

namespace Morvix.Desktop.Storage;

/// <summary>
/// Opens the credential store once in a child process before the hub opens it itself. A keyring that
/// still has to be created or unlocked asks through a prompt that belongs to the process that asked;
/// when the hub gives up waiting it ends the child, and the keyring closes the prompt with it. After a
/// child that succeeded, the keyring is open and the hub's own opening asks nothing.
/// </summary>
public static class CredentialStoreProbe
{
    public const string Option = "--probe-credential-store";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    /// <summary>This program's command line when it is the desktop hub (not a test host or a tool), else null.</summary>
    public static IReadOnlyList<string>? CommandOfThisProgram() =>
        !OperatingSystem.IsWindows() && Assembly.GetEntryAssembly()?.GetName().Name == "Morvix.Desktop"
            ? DeepLinks.DeepLinkRegistration.CurrentCommand()
            : null;

    /// <summary>Null when the store answered and can be opened now, else why not.</summary>
    public static string? Run(IReadOnlyList<string> command, string folder, string account, string collection, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in command.Skip(1).Concat([Option, folder, account, collection])) start.ArgumentList.Add(argument);
        try
        {
            using var child = Process.Start(start)!;
            var answer = child.StandardOutput.ReadToEndAsync();
            if (!child.WaitForExit(timeout))
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
                return $"the credential store did not answer within {timeout.TotalSeconds:0} seconds";
            }
            return child.ExitCode == 0 ? null : answer.GetAwaiter().GetResult().Trim() is { Length: > 0 } reason ? reason : "the credential store could not be opened";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "the credential store could not be tried: " + e.Message;
        }
    }

    public static bool IsProbe(string[] args) => args.Length == 4 && args[0] == Option;

    /// <summary>The child's side, run before anything else of the program: 0 when the store opened, else 1 and the reason.</summary>
    public static int Answer(string[] args)
    {
        if (KeyringProtectedStorage.TryOpen(args[1], NullLogger.Instance, out var reason, args[2], args[3]) != null) return 0;
        Console.Out.Write(reason);
        return 1;
    }
}
