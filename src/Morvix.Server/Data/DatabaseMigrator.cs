using Microsoft.EntityFrameworkCore;
using Morvix.Server.Domain.Players;

namespace Morvix.Server.Data;

/// <summary>Creates the database when missing, applies every pending migration and rekeys guests kept in the clear.</summary>
public static class DatabaseMigrator
{
    public static async Task MigrateAsync(IServiceProvider services, CancellationToken cancellationToken = default)
    {
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
        await db.Database.MigrateAsync(cancellationToken);
        if (db.Database.IsSqlite())
        {
            // Write-ahead logging lets readers run while one writer commits; it is stored in the file.
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", cancellationToken);
        }
        var rekeyed = await GuestLoginRekey.RunAsync(db, scope.ServiceProvider.GetRequiredService<GuestLoginKeys>(), cancellationToken);
        if (rekeyed > 0)
        {
            scope.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(DatabaseMigrator))
                .LogInformation("{Count} guests kept with their sign-in e-mail now have a keyed login instead", rekeyed);
        }
    }
}
