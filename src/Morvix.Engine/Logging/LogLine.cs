/*
 * One log entry, its message already formatted; MemoryLogger queues one per Log call.
 */
using Microsoft.Extensions.Logging;

namespace Morvix.Engine.Logging;

public sealed record LogLine(LogLevel Level, string Category, string Message, Exception? Exception);
