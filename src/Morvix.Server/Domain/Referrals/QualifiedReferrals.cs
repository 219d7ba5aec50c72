using Morvix.Server.Data;
using Morvix.Server.Data.Entities;

namespace Morvix.Server.Domain.Referrals;

/// <summary>
/// The referrals that count toward referral tasks: players who showed real use, so accounts made by
/// a script to enter a code earn their referrer nothing. A referred player counts once signed in
/// with Google, or once they have played a game (a used key or a math round) and signed in (or renewed) again at least a day
/// after joining.
/// </summary>
public static class QualifiedReferrals
{
    public static readonly TimeSpan ReturnAfter = TimeSpan.FromDays(1);

    public static IQueryable<Player> Of(MorvixDbContext db, long referrerId) =>
        db.Players.Where(p => p.ReferrerId == referrerId
            && (p.LoginKey.StartsWith("google:")
                || ((db.GameKeys.Any(k => k.PlayerId == p.Id && k.UsedAt != null) || db.MathRounds.Any(r => r.PlayerId == p.Id))
                    && db.RefreshTokens.Any(t => t.PlayerId == p.Id && t.CreatedAt >= p.CreatedAt.AddDays(ReturnAfter.TotalDays)))));
}
