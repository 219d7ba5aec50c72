using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;

namespace Morvix.Server.Data;

public static class DatabaseRegistration
{
    public static IServiceCollection AddMorvixDatabase(this IServiceCollection services, DatabaseOptions options)
    {
        services.AddSingleton(options);
        if (options.UsesPostgres)
        {
            services.AddDbContextPool<PostgresMorvixDbContext>(o => o.UseNpgsql(options.PostgresConnectionString));
            services.AddScoped<MorvixDbContext>(sp => sp.GetRequiredService<PostgresMorvixDbContext>());
            services.AddSingleton(_ => new AccountReads(NpgsqlDataSource.Create(options.PostgresConnectionString!), id => id));
        }
        else
        {
            var connection = new SqliteConnectionStringBuilder
            {
                DataSource = options.SqlitePath,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
            services.AddDbContextPool<SqliteMorvixDbContext>(o => o.UseSqlite(connection));
            services.AddScoped<MorvixDbContext>(sp => sp.GetRequiredService<SqliteMorvixDbContext>());
            // EF Core keeps GUIDs in SQLite as upper-case text.
            services.AddSingleton(_ => new AccountReads(SqliteFactory.Instance.CreateDataSource(connection),
                id => id.ToString().ToUpperInvariant()));
        }
        return services;
    }
}
