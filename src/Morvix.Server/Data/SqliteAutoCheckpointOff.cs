using System.Data.Common;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace Morvix.Server.Data;

/// <summary>Leaves the log's copy-back to <see cref="SqliteCheckpointer"/> on every connection the server writes through.</summary>
public sealed class SqliteAutoCheckpointOff : DbConnectionInterceptor
{
    private const string TurnOff = "PRAGMA wal_autocheckpoint=0;";

    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData)
    {
        using var command = connection.CreateCommand();
        command.CommandText = TurnOff;
        command.ExecuteNonQuery();
    }

    public override async Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData,
        CancellationToken cancellationToken = default)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = TurnOff;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
