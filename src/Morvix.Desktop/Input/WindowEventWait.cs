using System.Runtime.InteropServices;
using System.Text;

namespace Morvix.Desktop.Input;

/// <summary>
/// Waits between frames until the display server has something for the window or the time is up. On
/// Linux it blocks on the process's connection to the X server, so a still window wakes once a frame
/// and an input event is read the moment it arrives (a quick click's press and release apart). Where
/// that connection cannot be found (another platform, a display over TCP), it polls in short slices.
/// </summary>
internal sealed partial class WindowEventWait
{
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(4);
    private const short PollIn = 0x001;

    private readonly int displayConnection;

    private WindowEventWait(int displayConnection) => this.displayConnection = displayConnection;

    /// <summary>True when waits block on the display connection rather than sleeping in slices.</summary>
    public bool WaitsOnDisplay => displayConnection >= 0;

    /// <summary>Looks for the window's display connection; call once the window is open.</summary>
    public static WindowEventWait ForThisProcess() => new(OperatingSystem.IsLinux() ? FindX11Connection() : -1);

    /// <summary>
    /// Returns when events may be waiting or after at most <paramref name="limit"/>: false when the time
    /// ran out with nothing from the display, so the caller need not poll the window's events.
    /// </summary>
    public unsafe bool Wait(TimeSpan limit)
    {
        if (!WaitsOnDisplay)
        {
            Thread.Sleep(limit < Slice ? limit : Slice);
            return true;
        }
        var fd = new PollFd { Fd = displayConnection, Events = PollIn };
        var ms = (int)Math.Ceiling(limit.TotalMilliseconds);
        var ready = poll(&fd, 1, ms);
        if (ready > 0 && (fd.Revents & PollIn) == 0)
            Thread.Sleep(1); // an error or hang-up on the connection: do not spin on it
        // A failed poll (an interrupting signal) says nothing either way: poll the events to be sure.
        return ready != 0;
    }

    // The socket whose peer is the X server's: "/tmp/.X11-unix/X<n>", possibly in the abstract namespace.
    private static unsafe int FindX11Connection()
    {
        var address = stackalloc byte[110];
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                if (!int.TryParse(Path.GetFileName(entry), out var fd)) continue;
                if (File.ResolveLinkTarget(entry, false)?.Name is not { } target || !target.StartsWith("socket:", StringComparison.Ordinal)) continue;
                var length = 110;
                if (getpeername(fd, address, &length) != 0 || length <= 2) continue;
                // sun_family (2 bytes), then the path; an abstract one starts with a zero byte.
                var path = Encoding.ASCII.GetString(address + 2, length - 2).TrimStart('\0');
                if (path.Contains("/.X11-unix/X", StringComparison.Ordinal)) return fd;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return -1;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int poll(PollFd* fds, nuint count, int timeoutMs);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int getpeername(int socket, byte* address, int* length);
}
