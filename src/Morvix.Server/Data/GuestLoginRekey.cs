using Microsoft.EntityFrameworkCore;
using Morvix.Server.Domain.Players;

namespace Morvix.Server.Data;

/// <summary>
/// Guests that an earlier server kept with their sign-in e-mail in the clear get the keyed login key
/// instead, and the e-mail is dropped; run at start, after the migrations, until none is left.
/// </summary>
public static class GuestLoginRekey
{
    public static async Task<int> RunAsync(MorvixDbContext db, GuestLoginKeys keys, CancellationToken cancellationToken)
    {
        var plain = await db.Players.Where(p => p.LoginKey.StartsWith(GuestLoginKeys.PlainPrefix)).ToListAsync(cancellationToken);
        foreach (var guest in plain)
        {
            guest.LoginKey = keys.For(guest.LoginKey[GuestLoginKeys.PlainPrefix.Length..]);
            guest.Email = "";
        }
        await db.SaveChangesAsync(cancellationToken);
        return plain.Count;
    }
}
