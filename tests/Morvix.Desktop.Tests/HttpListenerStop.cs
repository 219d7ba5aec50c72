using System.Net;

namespace Morvix.Desktop.Tests;

public static class HttpListenerStop
{
    /// <summary>
    /// Stops and closes a test server's listener. On Linux, closing looks the port up again and fails
    /// when another process took it after the stop; the listener has stopped either way.
    /// </summary>
    public static void StopAndClose(this HttpListener listener)
    {
        listener.Stop();
        try
        {
            listener.Close();
        }
        catch (HttpListenerException)
        {
        }
    }
}
