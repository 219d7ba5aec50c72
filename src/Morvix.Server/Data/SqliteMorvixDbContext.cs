/*
 * Binds the shared MorvixDbContext to options typed for SQLite, adding nothing.
 */
using Microsoft.EntityFrameworkCore;

namespace Morvix.Server.Data;

public sealed class SqliteMorvixDbContext(DbContextOptions<SqliteMorvixDbContext> options) : MorvixDbContext(options);
