/*
 * Passes log entries of every category and level to one callback as text; it runs on whichever
 * thread logs, so it must do its own locking.
 */
using Microsoft.Extensions.Logging;

namespace Kestrin.Realtime.Tests.Support;

/// <summary>Hands every formatted log line of the servers to a test.</summary>
public sealed class LineLoggerProvider(Action<string> line) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(line);

    public void Dispose() { }

    private sealed class Logger(Action<string> line) : ILogger
    {
        /// <summary>
        /// A using statement accepts null, so scopes cost nothing here.
        /// </summary>
        public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Default formatters leave the exception out, so it is appended.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception exception, Func<TState, Exception, string> formatter) =>
            line(formatter(state, exception) + (exception == null ? "" : " " + exception));
    }
}
