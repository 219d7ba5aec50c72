namespace Morvix.Server.Hosting;

/// <summary>Resolves and creates the server's data folder, private to the server's user.</summary>
public static class DataDirectory
{
    private const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static string Resolve(ServerOptions options)
    {
        var path = string.IsNullOrWhiteSpace(options.DataDirectory)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.Create), "Morvix", "server")
            : Path.GetFullPath(options.DataDirectory);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return path;
        }
        Directory.CreateDirectory(path, PrivateFolder);
        // A folder made by an earlier version, or by hand, is made private too.
        File.SetUnixFileMode(path, PrivateFolder);
        return path;
    }

    /// <summary>
    /// Creates the SQLite database file private to the server's user, or makes an existing one private.
    /// SQLite gives its write-ahead log and shared-memory files the mode of the database file.
    /// </summary>
    public static void PrepareDatabaseFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        if (!File.Exists(path))
        {
            try
            {
                // An empty file is an empty SQLite database.
                using var created = new FileStream(path, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew,
                    Access = FileAccess.Write,
                    UnixCreateMode = PrivateFile,
                });
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process created it first.
            }
        }
        File.SetUnixFileMode(path, PrivateFile);
        foreach (var companion in new[] { path + "-wal", path + "-shm" })
        {
            if (File.Exists(companion))
            {
                File.SetUnixFileMode(companion, PrivateFile);
            }
        }
    }
}
