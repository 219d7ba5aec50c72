using Morvix.Server.Data.Entities;

namespace Morvix.Server.Domain.Players;

/// <summary>The picture the hub downloads for a player: the account's own, or one the server draws.</summary>
public static class AvatarAddress
{
    public static string For(Player player, Uri publicBase) =>
        player.PictureUrl ?? new Uri(publicBase, $"avatars/{player.UserId}.png").AbsoluteUri;
}
