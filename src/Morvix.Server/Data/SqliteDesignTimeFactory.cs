using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Morvix.Server.Data;

/// <summary>Lets "dotnet ef migrations add" build the SQLite context without starting the server.</summary>
public sealed class SqliteDesignTimeFactory : IDesignTimeDbContextFactory<SqliteMorvixDbContext>
{
    public SqliteMorvixDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteMorvixDbContext>().UseSqlite("Data Source=design.db").Options);
}
