/*
 * Gathers the lines of all loggers it creates into one concurrent queue, in arrival order across
 * categories, for readers to filter by level or message.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Morvix.Engine.Logging;

/// <summary>Keeps every log line in memory, so tests (and diagnostics) can read what was logged.</summary>
public sealed class MemoryLoggerProvider : ILoggerProvider
{
    private readonly ConcurrentQueue<LogLine> lines = new();

    /// <summary>
    /// Copies the queue on each read, so a list already taken does not grow with later logging.
    /// </summary>
    public IReadOnlyList<LogLine> Lines => [.. lines];

    public IEnumerable<string> Messages(LogLevel level) =>
        lines.Where(l => l.Level == level).Select(l => l.Message);

    /// <summary>
    /// Compares the whole formatted message, case-sensitively; a part of it does not match.
    /// </summary>
    public bool Contains(LogLevel level, string message) =>
        lines.Any(l => l.Level == level && l.Message == message);

    public void Clear() => lines.Clear();

    public ILogger CreateLogger(string categoryName) => new MemoryLogger(this, categoryName);

    public void Dispose() { }

    private sealed class MemoryLogger(MemoryLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        /// <summary>
        /// Formats the message at once, so changing a logged object later does not alter the stored
        /// line.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            owner.lines.Enqueue(new LogLine(logLevel, category, formatter(state, exception), exception));
    }
}
