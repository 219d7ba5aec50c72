namespace Morvix.Server.Domain.Leaderboards;

/// <summary>One row of a board in display order; equal scores share a rank (1, 2, 2, 4).</summary>
public sealed record Standing(int Position, int Rank, long PlayerId, string Name, string? PictureUrl, int Score);
