/*
 * Collects log output in memory so that tests can search it as one text. Loggers made by a
 * provider write to that provider's single queue, whatever their category.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Kestrin.Server.Tests;

/// <summary>Keeps every log line of a test server.</summary>
public static class CapturingLogger
{
    public sealed class Provider : ILoggerProvider
    {
        /// <summary>
        /// Concurrent because server threads may log at the same moment, also while Text is
        /// reading.
        /// </summary>
        private readonly ConcurrentQueue<string> lines = new();

        public string Text() => string.Join("\n", lines);

        public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

        public void Dispose() { }
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// A null exception formats as nothing, so such lines just end in a space.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception exception, Func<TState, Exception, string> formatter) =>
            lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
    }
}
