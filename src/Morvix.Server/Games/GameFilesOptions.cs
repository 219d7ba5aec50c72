namespace Morvix.Server.Games;

/// <summary>Section "GameFiles": the folder whose "ludo" and "math" subfolders the server hosts.</summary>
public sealed class GameFilesOptions
{
    public const string Section = "GameFiles";
    public const string RequestPath = "/games";

    /// <summary>Empty means the "games" folder beside the executable.</summary>
    public string Root { get; set; } = "";

    public string ResolvedRoot => string.IsNullOrEmpty(Root) ? Path.Combine(AppContext.BaseDirectory, "games") : Path.GetFullPath(Root);
}
