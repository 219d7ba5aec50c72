namespace Morvix.Server.Hosting;

/// <summary>Resolves and creates the server's data folder.</summary>
public static class DataDirectory
{
    public static string Resolve(ServerOptions options)
    {
        var path = string.IsNullOrWhiteSpace(options.DataDirectory)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.Create), "Morvix", "server")
            : Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(path);
        return path;
    }
}
