using Morvix.Server.Domain;

namespace Morvix.Server.Ludo;

/// <summary>
/// Where matches live between actions. Every read hands out a copy and every save is checked
/// against the version read, so a store shared by several server instances can implement it.
/// </summary>
public interface IMatchStore
{
    Task<LudoMatch?> GetAsync(string matchId, CancellationToken cancellationToken);

    /// <summary>The match a key joined, finished or not, while the store still keeps it.</summary>
    Task<string?> FindByKeyAsync(long keyId, CancellationToken cancellationToken);

    /// <summary>The player's match of this currency that has not ended.</summary>
    Task<string?> FindUnfinishedAsync(long playerId, CoinType currency, CancellationToken cancellationToken);

    /// <summary>The newest match of this currency still taking seats, if any.</summary>
    Task<string?> FindFormingAsync(CoinType currency, CancellationToken cancellationToken);

    /// <returns>False when one of the match's keys already belongs to a match, or the match is forming and another of its currency is too.</returns>
    Task<bool> AddAsync(LudoMatch match, CancellationToken cancellationToken);

    /// <summary>Stores a changed match whose stored version is still <paramref name="readVersion"/>; keys seated since are found from then on.</summary>
    /// <returns>False when someone else saved it in between (nothing is written).</returns>
    Task<bool> SaveAsync(LudoMatch match, long readVersion, CancellationToken cancellationToken);

    Task RemoveAsync(string matchId, CancellationToken cancellationToken);
}
