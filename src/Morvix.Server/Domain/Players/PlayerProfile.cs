namespace Morvix.Server.Domain.Players;

/// <summary>Who is signing in: the unique login key and what to show for a new account.</summary>
public sealed record PlayerProfile(string LoginKey, string Name, string Email, string? PictureUrl);
