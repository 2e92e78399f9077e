using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace GameServer;

/// <summary>Holds the lines of work that runs before the host's loggers exist, to pass them on once they do.</summary>
internal sealed class DeferredLogger : ILogger
{
    private readonly ConcurrentQueue<(LogLevel Level, EventId Id, string Message, Exception? Error)> _lines = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter) =>
        _lines.Enqueue((logLevel, eventId, formatter(state, exception), exception));

    /// <summary>Writes the held lines to <paramref name="logger"/>, in their order, and forgets them.</summary>
    public void PassTo(ILogger logger)
    {
        while (_lines.TryDequeue(out var line))
            logger.Log(line.Level, line.Id, line.Message, line.Error, static (message, _) => message);
    }
}
