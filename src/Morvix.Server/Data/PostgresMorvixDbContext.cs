/*
 * Binds the shared MorvixDbContext to options typed for PostgreSQL, adding nothing.
 */
using Microsoft.EntityFrameworkCore;

namespace Morvix.Server.Data;

public sealed class PostgresMorvixDbContext(DbContextOptions<PostgresMorvixDbContext> options) : MorvixDbContext(options);
