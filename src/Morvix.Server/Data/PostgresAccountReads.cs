using Npgsql;

namespace Morvix.Server.Data;

public sealed class PostgresAccountReads(string connectionString) : IAccountReads, IAsyncDisposable
{
    private readonly NpgsqlDataSource source = Build(connectionString);

    public async Task<bool> IsFamilyActiveAsync(Guid familyId, long playerId, CancellationToken cancellationToken)
    {
        await using var command = source.CreateCommand(AccountReadsSql.ActiveFamily);
        command.Parameters.AddWithValue("family", familyId);
        command.Parameters.AddWithValue("player", playerId);
        return await command.ExecuteScalarAsync(cancellationToken) is not null;
    }

    public async Task<List<(int Currency, long Amount)>> ReadBalancesAsync(long playerId, CancellationToken cancellationToken)
    {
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

    public ValueTask DisposeAsync() => source.DisposeAsync();

    private static NpgsqlDataSource Build(string connectionString)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        // The same two statements run on every request: let each connection keep them prepared.
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0)
        {
            builder.ConnectionStringBuilder.MaxAutoPrepare = 10;
        }
        return builder.Build();
    }
}
