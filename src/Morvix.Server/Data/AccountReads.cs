using System.Data.Common;

namespace Morvix.Server.Data;

/// <summary>
/// The two reads behind nearly every request (is this sign-in still active, what are the balances),
/// in plain SQL on a pooled connection: going through a DbContext costs several times as much.
/// Table and column names are those of <see cref="MorvixDbContext"/>.
/// </summary>
public sealed class AccountReads(DbDataSource source, Func<Guid, object> familyIdValue) : IAsyncDisposable
{
    private const string ActiveFamilySql =
        "SELECT 1 FROM \"TokenFamilies\" WHERE \"Id\" = @family AND \"PlayerId\" = @player AND \"RevokedAt\" IS NULL";
    private const string BalancesSql = "SELECT \"Currency\", \"Amount\" FROM \"Balances\" WHERE \"PlayerId\" = @player";

    public async Task<bool> IsFamilyActiveAsync(Guid familyId, long playerId, CancellationToken cancellationToken)
    {
        await using var command = source.CreateCommand(ActiveFamilySql);
        Add(command, "@family", familyIdValue(familyId));
        Add(command, "@player", playerId);
        return await command.ExecuteScalarAsync(cancellationToken) is not null;
    }

    /// <summary>Each currency the player holds, with its amount.</summary>
    public async Task<List<(int Currency, long Amount)>> ReadBalancesAsync(long playerId, CancellationToken cancellationToken)
    {
        await using var command = source.CreateCommand(BalancesSql);
        Add(command, "@player", playerId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var rows = new List<(int, long)>(2);
        while (await reader.ReadAsync(cancellationToken))
        {
            rows.Add((reader.GetInt32(0), reader.GetInt64(1)));
        }
        return rows;
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    public ValueTask DisposeAsync() => source.DisposeAsync();
}
