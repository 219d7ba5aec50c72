using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Morvix.Desktop.DeepLinks;

/// <summary>The user id of the process at the other end of a connected Unix socket.</summary>
internal static partial class PeerCredentials
{
    private const int SolSocket = 1;
    private const int SoPeerCred = 17;

    public static uint? UserOf(Socket socket)
    {
        if (OperatingSystem.IsLinux())
        {
            // struct ucred { pid_t pid; uid_t uid; gid_t gid; }
            Span<byte> cred = stackalloc byte[12];
            return socket.GetRawSocketOption(SolSocket, SoPeerCred, cred) == 12 ? BitConverter.ToUInt32(cred[4..8]) : null;
        }
        if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
            return getpeereid((int)socket.Handle, out var uid, out _) == 0 ? uid : null;
        return null;
    }

    [LibraryImport("libc")]
    private static partial int getpeereid(int socket, out uint euid, out uint egid);
}
