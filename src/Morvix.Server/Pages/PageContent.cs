namespace Morvix.Server.Pages;

/// <summary>A fixed page: its path, title and body (trusted HTML written by us, never user input).</summary>
public sealed record PageContent(string Path, string Title, string BodyHtml);
