namespace Morvix.Server.Tests.Infrastructure;

/// <summary>A page test on SQLite; skipped when Chromium is missing.</summary>
public sealed class PageOnSqliteAttribute : DatabaseDataAttribute
{
    public PageOnSqliteAttribute() : base(DatabaseKind.Sqlite, null)
    {
        if (!HeadlessChromium.IsInstalled)
        {
            Skip = HeadlessChromium.MissingReason;
        }
    }
}
