/*
 * Gathers what loggers of every category write into one shared list, locked on itself for both
 * writing and reading.
 */
using Microsoft.Extensions.Logging;

namespace Tessix.Testing;

/// <summary>Keeps the server's log lines so tests can check what it said.</summary>
public sealed class ListLoggerFactory : ILoggerFactory
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                // A copy, so callers can enumerate it while other threads go on logging.
                return lines.ToArray();
            }
        }
    }

    /// <summary>
    /// Case-sensitive, and the level prefix counts: "Error: " finds entries logged as errors.
    /// </summary>
    public bool Contains(string text) => Lines.Any(line => line.Contains(text, StringComparison.Ordinal));

    public void AddProvider(ILoggerProvider provider)
    {
    }

    /// <summary>
    /// The category is dropped, so entries don't show which logger wrote them.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => new ListLogger(this);

    public void Dispose()
    {
    }

    private sealed class ListLogger : ILogger
    {
        private readonly ListLoggerFactory owner;

        public ListLogger(ListLoggerFactory owner)
        {
            this.owner = owner;
        }

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            lock (owner.lines)
            {
                // A warning "full" becomes "Warning: full"; an exception's text, stack trace
                // included, follows in the same entry.
                owner.lines.Add($"{logLevel}: {formatter(state, exception)}{(exception is null ? string.Empty : " " + exception)}");
            }
        }
    }
}
