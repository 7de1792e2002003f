using Microsoft.Extensions.Logging;

namespace Liyuan.Engine.Tests.Support;

/// <summary>One log line as a test sees it.</summary>
public sealed record LogEntry(LogLevel Level, string Message, Exception? Exception);
