using System.Diagnostics;

namespace Morvix.Desktop.Tests;

/// <summary>Starts the desktop program built next to the tests as a child process.</summary>
public static class DesktopProgram
{
    /// <summary>
    /// The program runs on this test project's runtime configuration and dependency file: the tests
    /// take ASP.NET Core's shared framework for their loopback servers, and with it assemblies that the
    /// program's own files expect beside it.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var output = AppContext.BaseDirectory;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in new[] { "exec", "--runtimeconfig", Path.Combine(output, "Morvix.Desktop.Tests.runtimeconfig.json"),
                     "--depsfile", Path.Combine(output, "Morvix.Desktop.Tests.deps.json"), Path.Combine(output, "Morvix.Desktop.dll") })
            info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}
