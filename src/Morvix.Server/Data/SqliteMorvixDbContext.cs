using System.Collections.Concurrent;
using Microsoft.EntityFrameworkCore;

namespace Morvix.Server.Data;

public sealed class SqliteMorvixDbContext(DbContextOptions<SqliteMorvixDbContext> options) : MorvixDbContext(options)
{
    private static readonly ConcurrentDictionary<string, SemaphoreSlim> Gates = new();

    /// <summary>
    /// SQLite has one writer per database. Queuing this process's writers here, in order, beats
    /// letting them meet the lock, where the driver retries by sleeping; other processes (the admin
    /// commands) still meet it and wait.
    /// </summary>
    protected override SemaphoreSlim? WriteGate =>
        Gates.GetOrAdd(Database.GetConnectionString() ?? "", _ => new SemaphoreSlim(1, 1));
}
