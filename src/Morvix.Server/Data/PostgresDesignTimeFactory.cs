using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Morvix.Server.Data;

/// <summary>Lets "dotnet ef migrations add" build the PostgreSQL context; it never connects.</summary>
public sealed class PostgresDesignTimeFactory : IDesignTimeDbContextFactory<PostgresMorvixDbContext>
{
    public PostgresMorvixDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresMorvixDbContext>().UseNpgsql("Host=localhost;Database=morvix").Options);
}
