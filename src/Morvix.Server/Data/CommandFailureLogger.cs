using System.Data.Common;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace Morvix.Server.Data;

/// <summary>
/// Logs failed database commands in place of EF Core's own error lines: a unique violation is
/// an outcome the services expect and answer, so it is information; an unavailable database is a
/// warning (the request is answered "try again"); anything else stays an error.
/// </summary>
public sealed class CommandFailureLogger(ILoggerFactory loggers) : DbCommandInterceptor
{
    private readonly ILogger logger = loggers.CreateLogger(DbLoggerCategory.Database.Command.Name);

    public override void CommandFailed(DbCommand command, CommandErrorEventData eventData) => Log(command, eventData);

    public override Task CommandFailedAsync(DbCommand command, CommandErrorEventData eventData, CancellationToken cancellationToken = default)
    {
        Log(command, eventData);
        return Task.CompletedTask;
    }

    /// <summary>
    /// EF Core's failure events go to debug: this logger reports the failed commands, and the API
    /// pipeline every failure that reaches it (an unavailable database as a warning).
    /// </summary>
    public static void LowerEfCoreFailureEvents(DbContextOptionsBuilder options) =>
        options.ConfigureWarnings(w => w.Log((RelationalEventId.CommandError, LogLevel.Debug), (CoreEventId.SaveChangesFailed, LogLevel.Debug),
            (RelationalEventId.ConnectionError, LogLevel.Debug), (CoreEventId.QueryIterationFailed, LogLevel.Debug)));

    private void Log(DbCommand command, CommandErrorEventData eventData)
    {
        if (DbErrors.IsUniqueViolation(eventData.Exception))
        {
            logger.LogInformation("A unique index refused a write ({Elapsed} ms); the caller handles it: {CommandText}",
                (long)eventData.Duration.TotalMilliseconds, command.CommandText);
            return;
        }
        if (DbErrors.IsUnavailable(eventData.Exception))
        {
            logger.LogWarning("The database was unavailable for a command ({Elapsed} ms): {Reason}",
                (long)eventData.Duration.TotalMilliseconds, eventData.Exception.Message);
            return;
        }
        logger.LogError(eventData.Exception, "Failed executing a database command ({Elapsed} ms): {CommandText}",
            (long)eventData.Duration.TotalMilliseconds, command.CommandText);
    }
}
