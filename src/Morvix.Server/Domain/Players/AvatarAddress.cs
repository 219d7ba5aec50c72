using Morvix.Server.Data.Entities;

namespace Morvix.Server.Domain.Players;

/// <summary>The picture the hub downloads for a player: the account's own, or one the server draws.</summary>
public static class AvatarAddress
{
    public static string For(Player player, Uri publicBase) => For(player.Id, player.PictureUrl, publicBase);

    public static string For(long playerId, string? pictureUrl, Uri publicBase) =>
        pictureUrl ?? new Uri(publicBase, $"avatars/{playerId}.png").AbsoluteUri;
}
