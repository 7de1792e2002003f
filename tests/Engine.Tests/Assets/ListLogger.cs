/*
 * Collects log entries in memory in the order they arrive, so that a test can ask whether an error
 * mentioning a given key was logged.
 */
using Microsoft.Extensions.Logging;

namespace Liyuan.Engine.Tests.Assets;

/// <summary>Keeps what was logged, for assertions.</summary>
internal sealed class ListLogger : ILogger
{
    public readonly List<(LogLevel Level, string Message)> Entries = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    /// <summary>
    /// The message is formatted at once, so an entry keeps its final text; the exception itself is
    /// not stored.
    /// </summary>
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Entries.Add((logLevel, formatter(state, exception)));

    /// <summary>
    /// Warnings do not count, and the match is case-sensitive.
    /// </summary>
    public bool HasError(string containing) => Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains(containing, StringComparison.Ordinal));
}
