using Npgsql;

namespace Morvix.Server.Data;

public sealed class PostgresAccountReads : IAccountReads, IAsyncDisposable
{
    private readonly NpgsqlDataSource source;
    private readonly PostgresBalanceReads? balances;

    /// <param name="balanceReaders">Readers that share one query among the balance reads waiting together; 0 for a query each.</param>
    public PostgresAccountReads(string connectionString, bool multiplexing, int balanceReaders)
    {
        source = Build(connectionString, multiplexing);
        balances = balanceReaders > 0 ? new PostgresBalanceReads(source, balanceReaders) : null;
    }

    public async Task<bool> IsFamilyActiveAsync(Guid familyId, long playerId, CancellationToken cancellationToken)
    {
        await using var command = source.CreateCommand(AccountReadsSql.ActiveFamily);
        command.Parameters.AddWithValue("family", familyId);
        command.Parameters.AddWithValue("player", playerId);
        return await command.ExecuteScalarAsync(cancellationToken) is not null;
    }

    public async Task<List<(int Currency, long Amount)>> ReadBalancesAsync(long playerId, CancellationToken cancellationToken)
    {
        if (balances is not null)
        {
            return await balances.ReadAsync(playerId, cancellationToken);
        }
        await using var command = source.CreateCommand(AccountReadsSql.Balances);
        command.Parameters.AddWithValue("player", playerId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var rows = new List<(int, long)>(2);
        while (await reader.ReadAsync(cancellationToken))
        {
            rows.Add((reader.GetInt32(0), reader.GetInt64(1)));
        }
        return rows;
    }

    public async ValueTask DisposeAsync()
    {
        if (balances is not null)
        {
            await balances.DisposeAsync();
        }
        await source.DisposeAsync();
    }

    private static NpgsqlDataSource Build(string connectionString, bool multiplexing)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        var settings = builder.ConnectionStringBuilder;
        // The same two statements run on every request: let each connection keep them prepared.
        if (settings.MaxAutoPrepare == 0)
        {
            settings.MaxAutoPrepare = 10;
        }
        // These reads change no session state, so a connection needs no reset on its way back to the pool.
        settings.NoResetOnClose = true;
        // Many requests' reads share a few connections, written together and answered in one go.
        settings.Multiplexing |= multiplexing;
        return builder.Build();
    }
}
