/*
 * Runs a theory on SQLite, with no condition that skips it.
 */
namespace Morvix.Server.Tests.Infrastructure;

public sealed class OnSqliteAttribute(string? cases = null) : DatabaseDataAttribute(DatabaseKind.Sqlite, cases);
