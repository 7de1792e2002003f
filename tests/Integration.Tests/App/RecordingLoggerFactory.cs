using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Liyuan.Integration.Tests.App;

/// <summary>One logged line: its category, level and formatted text (with the exception's, if any).</summary>
public sealed record LogLine(string Category, LogLevel Level, string Message);

/// <summary>Logger factory keeping every line of every category, so a play-through can read its own log.</summary>
public sealed class RecordingLoggerFactory : ILoggerFactory
{
    private readonly ConcurrentQueue<LogLine> lines = new();

    public IReadOnlyList<LogLine> Lines => lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void AddProvider(ILoggerProvider provider) { }

    public void Dispose() { }

    private sealed class Logger(RecordingLoggerFactory owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.lines.Enqueue(new LogLine(category, logLevel, exception == null ? formatter(state, exception) : formatter(state, exception) + " | " + exception));
    }
}
