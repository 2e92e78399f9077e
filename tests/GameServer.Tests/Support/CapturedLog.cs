using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace GameServer.Tests.Support;

/// <summary>A logger provider that keeps every formatted line, with its level and exception.</summary>
internal sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>"Level category: message exception", one per entry.</summary>
    public IReadOnlyList<string> Lines => [.. _lines];

    /// <summary>Entries at error level or above, and entries that carry an exception (a stack trace).</summary>
    public IReadOnlyList<string> Failures => [.. _lines.Where(l => l.StartsWith("Error ", StringComparison.Ordinal)
        || l.StartsWith("Critical ", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal))];

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
