namespace Morvix.Server.Admin;

/// <summary>The server's services, built from the same settings, without listening.</summary>
public static class AdminHost
{
    public static WebApplication Build() => ServerApp.Build([]);
}
