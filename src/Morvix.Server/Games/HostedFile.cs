namespace Morvix.Server.Games;

/// <summary>One file of a hosted game folder, as listed to the hub (slash-separated, relative).</summary>
public sealed record HostedFile(string Name, string FullPath, long Length, DateTime LastWriteUtc, byte[] Sha256);
