namespace Morvix.Server.Tests.Infrastructure;

/// <summary>Runs on the PostgreSQL server named by MORVIX_TEST_POSTGRES; skipped when it is unset.</summary>
public sealed class OnPostgresAttribute : DatabaseDataAttribute
{
    public OnPostgresAttribute(string? cases = null) : base(DatabaseKind.Postgres, cases)
    {
        if (string.IsNullOrEmpty(PostgresDatabase.ServerConnectionString))
        {
            Skip = "MORVIX_TEST_POSTGRES is not set: no PostgreSQL server for this run (scripts/test.sh starts one).";
        }
    }
}
