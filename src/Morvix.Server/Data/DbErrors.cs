using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;

namespace Morvix.Server.Data;

public static class DbErrors
{
    /// <summary>True when a save failed because a unique index already holds the value.</summary>
    public static bool IsUniqueViolation(DbUpdateException error) => IsUniqueViolation(error.InnerException);

    /// <summary>
    /// True when the failure says nothing about the request: no free connection within the pool's wait,
    /// a database restarting or unreachable, SQLite's write lock held beyond its timeout. Trying again
    /// later can succeed.
    /// </summary>
    public static bool IsUnavailable(Exception? error)
    {
        for (var current = error; current is not null; current = current.InnerException)
        {
            if (current is NpgsqlException { IsTransient: true } or SqliteException { SqliteErrorCode: 5 or 6 })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the database refused a command because a unique index already holds the value.</summary>
    public static bool IsUniqueViolation(Exception? error) => error switch
    {
        SqliteException sqlite => sqlite.SqliteExtendedErrorCode is 2067 or 1555,
        PostgresException postgres => postgres.SqlState == PostgresErrorCodes.UniqueViolation,
        _ => false,
    };
}
