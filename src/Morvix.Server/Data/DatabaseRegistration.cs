using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;

namespace Morvix.Server.Data;

public static class DatabaseRegistration
{
    public static IServiceCollection AddMorvixDatabase(this IServiceCollection services, DatabaseOptions options)
    {
        services.AddSingleton(options);
        services.AddSingleton<CommandFailureLogger>();
        if (options.UsesPostgres)
        {
            services.AddDbContextPool<PostgresMorvixDbContext>((sp, o) => Configure(sp, o.UseNpgsql(options.PostgresConnectionString)));
            services.AddScoped<MorvixDbContext>(sp => sp.GetRequiredService<PostgresMorvixDbContext>());
            services.AddSingleton<IAccountReads>(_ => new PostgresAccountReads(options.PostgresConnectionString!));
        }
        else
        {
            var connection = SqliteConnectionString(options.SqlitePath);
            services.AddDbContextPool<SqliteMorvixDbContext>((sp, o) => Configure(sp, o.UseSqlite(connection)));
            services.AddScoped<MorvixDbContext>(sp => sp.GetRequiredService<SqliteMorvixDbContext>());
            services.AddSingleton<IAccountReads>(_ => new SqliteAccountReads(connection));
        }
        return services;
    }

    /// <summary>The connection string of the SQLite database at <paramref name="path"/> (also the key of its pool).</summary>
    public static string SqliteConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    private static void Configure(IServiceProvider services, DbContextOptionsBuilder options)
    {
        options.AddInterceptors(services.GetRequiredService<CommandFailureLogger>());
        CommandFailureLogger.LowerEfCoreFailureEvents(options);
    }
}
