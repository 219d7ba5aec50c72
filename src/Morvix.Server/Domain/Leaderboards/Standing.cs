namespace Morvix.Server.Domain.Leaderboards;

/// <summary>One row of a board; <see cref="Position"/> is both the rank shown and the place paid.</summary>
public sealed record Standing(int Position, long PlayerId, string Name, string? PictureUrl, int Score);
