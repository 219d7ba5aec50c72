using System.Runtime.InteropServices;

namespace Morvix.Desktop.Os;

/// <summary>The user this process runs as, on Linux and macOS.</summary>
internal static partial class UnixUser
{
    public static uint EffectiveId => OperatingSystem.IsWindows() ? uint.MaxValue : geteuid();

    public static bool IsRoot => !OperatingSystem.IsWindows() && geteuid() == 0;

    [LibraryImport("libc")]
    private static partial uint geteuid();
}
