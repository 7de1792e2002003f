/*
 * Stores each log call as a LogEntry in a concurrent queue, so code on several threads can log
 * while a test reads snapshots in the order of arrival.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Liyuan.Engine.Tests.Support;

/// <summary>Logger that keeps every line so tests can assert on what was logged.</summary>
public sealed class RecordingLogger<T> : ILogger<T>
{
    private readonly ConcurrentQueue<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries.ToArray();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// Accepts every level, so code that checks first does not skip a line a test looks for.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        entries.Enqueue(new LogEntry(logLevel, formatter(state, exception), exception));

    public IReadOnlyList<LogEntry> At(LogLevel level) => entries.Where(e => e.Level == level).ToArray();
}
