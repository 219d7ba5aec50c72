namespace Morvix.Server.Data;

/// <summary>
/// The two reads behind nearly every request (is this sign-in still active, what are the balances),
/// in plain SQL: going through a DbContext costs several times as much. Table and column names are
/// those of <see cref="MorvixDbContext"/>.
/// </summary>
public interface IAccountReads
{
    Task<bool> IsFamilyActiveAsync(Guid familyId, long playerId, CancellationToken cancellationToken);

    /// <summary>Each currency the player holds, with its amount.</summary>
    Task<List<(int Currency, long Amount)>> ReadBalancesAsync(long playerId, CancellationToken cancellationToken);
}
