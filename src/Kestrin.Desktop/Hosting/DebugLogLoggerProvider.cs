/*
 * Routes log output written through Microsoft.Extensions.Logging into the game's log: the provider
 * passes its log and prefix to a new logger for each category and drops the category name, so the
 * prefix alone tells whose line it is.
 */
using Kestrin.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Kestrin.Desktop.Hosting;

/// <summary>Sends the embedded servers' log lines (information and up) into the game's own log, each after a prefix naming the server.</summary>
public sealed class DebugLogLoggerProvider(DebugLog log, string prefix) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log, prefix);

    public void Dispose() { }

    private sealed class Logger(DebugLog log, string prefix) : ILogger
    {
        public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception exception, Func<TState, Exception, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            // The exception's type and message follow the text, as in "Realtime: save failed
            // (IOException: disk full)"; its stack trace is left out.
            string line = prefix + formatter(state, exception) + (exception == null ? "" : $" ({exception.GetType().Name}: {exception.Message})");
            if (logLevel >= LogLevel.Error) log.LogError(line);
            else if (logLevel == LogLevel.Warning) log.LogWarning(line);
            else log.Log(line);
        }
    }
}
