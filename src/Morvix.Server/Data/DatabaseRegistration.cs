/*
 * Registers the data layer for one of two databases, chosen by whether a PostgreSQL connection
 * string is set. Both branches end with the same services, a scoped MorvixDbContext and a
 * singleton IAccountReads, so callers needn't know which database runs. The direct reads get the
 * same connection string as the pooled contexts, and all writes queued through GroupCommitWriter
 * take their context from here.
 */
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;

namespace Morvix.Server.Data;

public static class DatabaseRegistration
{
    public static IServiceCollection AddMorvixDatabase(this IServiceCollection services, DatabaseOptions options)
    {
        services.AddSingleton(options);
        services.AddSingleton<CommandFailureLogger>();
        services.AddSingleton<GroupCommitWriter>();
        // Hands the host the singleton itself, so that its stop drains the very queues callers
        // write to; registering the type again would make a second writer with queues of its own.
        services.AddHostedService(sp => sp.GetRequiredService<GroupCommitWriter>());
        if (options.UsesPostgres)
        {
            var connection = PostgresConnectionString(options);
            services.AddDbContextPool<PostgresMorvixDbContext>((sp, o) => Configure(sp, o.UseNpgsql(connection)));
            // Resolves to the scope's own provider context, so code asking for either type within
            // one scope shares one instance and its transaction.
            services.AddScoped<MorvixDbContext>(sp => sp.GetRequiredService<PostgresMorvixDbContext>());
            services.AddSingleton<IAccountReads>(_ => new PostgresAccountReads(connection, options.PostgresReadMultiplexing, options.PostgresBalanceReaders));
        }
        else
        {
            var connection = SqliteConnectionString(options.SqlitePath);
            // Zero or a negative interval leaves out both the checkpointer and the interceptor;
            // the two are registered together or not at all.
            var checkpointsApart = options.SqliteCheckpointInterval > TimeSpan.Zero;
            if (checkpointsApart)
            {
                services.AddHostedService<SqliteCheckpointer>();
            }
            services.AddDbContextPool<SqliteMorvixDbContext>((sp, o) =>
            {
                Configure(sp, o.UseSqlite(connection));
                if (checkpointsApart)
                {
                    o.AddInterceptors(new SqliteAutoCheckpointOff());
                }
            });
            services.AddScoped<MorvixDbContext>(sp => sp.GetRequiredService<SqliteMorvixDbContext>());
            services.AddSingleton<IAccountReads>(_ => new SqliteAccountReads(connection));
        }
        return services;
    }

    /// <summary>The configured connection string with the pool settings, where set, in place of its own.</summary>
    public static string PostgresConnectionString(DatabaseOptions options)
    {
        var builder = new NpgsqlConnectionStringBuilder(options.PostgresConnectionString);
        if (options.PostgresPoolSize is { } size)
        {
            builder.MaxPoolSize = size;
        }
        // Rounded up to whole seconds and at least 1: 2.5 seconds becomes 3, and 0 becomes 1.
        if (options.PostgresPoolWait is { } wait)
        {
            // Npgsql's connection timeout bounds the wait for a pooled connection too.
            builder.Timeout = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        }
        return builder.ToString();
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
