/*
 * Collects a server's log in memory for tests. Each logger that CreateLogger hands out keeps its
 * provider and category, and appends to the provider's one concurrent queue, which Entries and Of
 * copy out as snapshots.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tidewire.Server.Tests;

/// <summary>Every line a server logs, kept for the test to read: category, level, text and any exception passed along.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    public sealed record Entry(string Category, LogLevel Level, string Message, Exception? Exception);

    readonly ConcurrentQueue<Entry> entries = new();

    public IReadOnlyList<Entry> Entries => [.. entries];

    public IReadOnlyList<Entry> Of(string category) => [.. entries.Where(e => e.Category == category)];

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    sealed class Logger(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Trace and Debug entries are dropped in Log, so tests that count entries see only
        /// Information and above.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                // Formatting at the call fixes the text, whatever happens to the state afterwards.
                log.entries.Enqueue(new Entry(category, logLevel, formatter(state, exception), exception));
            }
        }
    }
}
