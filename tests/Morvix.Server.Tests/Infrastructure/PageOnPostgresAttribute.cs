namespace Morvix.Server.Tests.Infrastructure;

/// <summary>A page test on PostgreSQL; skipped when Chromium or the PostgreSQL server is missing.</summary>
public sealed class PageOnPostgresAttribute : DatabaseDataAttribute
{
    public PageOnPostgresAttribute() : base(DatabaseKind.Postgres, null)
    {
        Skip = !HeadlessChromium.IsInstalled ? HeadlessChromium.MissingReason
            : string.IsNullOrEmpty(PostgresDatabase.ServerConnectionString) ? "MORVIX_TEST_POSTGRES is not set: no PostgreSQL server for this run (scripts/test.sh starts one)."
            : null;
    }
}
