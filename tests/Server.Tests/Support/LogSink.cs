/*
 * Collects log output in memory: each category gets a Logger that formats its entries into one
 * queue shared through the sink, which tests read through Lines.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Liyuan.Server.Tests.Support;

/// <summary>Keeps every formatted log line, with its structured values, so tests can read what was logged.</summary>
public sealed class LogSink : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogSink sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Accepts every level, so a secret written at Trace would be caught too.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Structured values are added as key=value, which lets tests look for text such as
            // Status=200 whatever the message template says.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs
                ? string.Join(" ", pairs.Select(p => p.Key + "=" + p.Value))
                : string.Empty;
            sink.lines.Enqueue($"{category} {logLevel} {formatter(state, exception)} | {values} {exception}");
        }
    }
}
