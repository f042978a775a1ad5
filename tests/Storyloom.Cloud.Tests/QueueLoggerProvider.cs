/*
 * Feeds formatted log lines from each category into one queue supplied by the caller, a concurrent
 * one because a server logs from several threads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Storyloom.Cloud.Tests;

/// <summary>Collects every log line, with its exception, so tests can look for what must never be logged.</summary>
public sealed class QueueLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new QueueLogger(categoryName, lines);

    /// <summary>
    /// Nothing to release: the queue belongs to the caller and stays readable after the server has
    /// stopped.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class QueueLogger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Code that asks before logging therefore logs at each level too.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
