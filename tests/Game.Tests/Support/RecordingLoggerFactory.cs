/*
 * Collects log lines in memory for tests to query. Each logger made by the factory writes to the
 * factory's one queue, which keeps the lines of all categories in arrival order.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Support;

/// <summary>Logger factory keeping every line of every category, so tests can assert on what was logged.</summary>
public sealed class RecordingLoggerFactory : ILoggerFactory
{
    /// <summary>
    /// A concurrent queue, because loggers may be called from several threads at once.
    /// </summary>
    private readonly ConcurrentQueue<LogLine> lines = new();

    /// <summary>
    /// Copies the queue on each read, so lines logged later do not appear in a list already taken.
    /// </summary>
    public IReadOnlyList<LogLine> Lines => lines.ToArray();

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public int Count(string message) => Lines.Count(l => l.Message == message);

    public void Clear() => lines.Clear();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void AddProvider(ILoggerProvider provider) { }

    public void Dispose() { }

    private sealed class Logger(RecordingLoggerFactory owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Accepts each level, so debug and trace lines are kept too.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.lines.Enqueue(new LogLine(category, logLevel, formatter(state, exception)));
    }
}
