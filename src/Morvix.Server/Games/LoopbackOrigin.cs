namespace Morvix.Server.Games;

/// <summary>Origins of the hub's local game servers: plain HTTP on localhost or 127.0.0.1, any port.</summary>
public static class LoopbackOrigin
{
    public static bool IsLoopback(string origin) =>
        Uri.TryCreate(origin, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttp
        && uri.Host is "localhost" or "127.0.0.1"
        && uri.AbsolutePath == "/"
        && uri.UserInfo.Length == 0;
}
