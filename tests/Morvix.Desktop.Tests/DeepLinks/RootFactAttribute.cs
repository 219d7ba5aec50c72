using System.Runtime.InteropServices;

namespace Morvix.Desktop.Tests.DeepLinks;

/// <summary>A test that acts as another user, which only root can do; skipped with the reason otherwise.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || geteuid() != 0) Skip = "Needs root on Linux to run a process as the user nobody.";
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}
