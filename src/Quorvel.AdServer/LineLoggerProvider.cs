
namespace Quorvel.AdServer;

/// <summary>Sends the server's warnings and errors as single lines to whoever runs it (console or the app's log).
/// Only the message and the exception are written; requests' headers and queries are never part of them.</summary>
internal sealed class LineLoggerProvider(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(categoryName, write);

    public void Dispose()
    {
    }

    private sealed class LineLogger(string category, Action<string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var text = $"adserver {logLevel} {category}: {formatter(state, exception)}";
            if (exception is not null) text += " | " + exception.GetType().Name + ": " + exception.Message;
            write(text);
        }
    }
}
