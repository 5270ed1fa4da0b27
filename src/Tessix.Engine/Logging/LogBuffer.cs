namespace Tessix.Engine;

/// <summary>
/// One host's log: every entry is kept (up to a capacity) so tests can assert on the game's fixed texts,
/// and echoed to the console when the host was asked to.
/// </summary>
public sealed class LogBuffer
{
    private readonly Queue<LogEntry> entries = new();
    private readonly int capacity;
    private readonly bool toConsole;
    private readonly string hostName;
    private readonly Func<int> frame;

    internal LogBuffer(int capacity, bool toConsole, string hostName, Func<int> frame)
    {
        this.capacity = Math.Max(1, capacity);
        this.toConsole = toConsole;
        this.hostName = hostName;
        this.frame = frame;
    }

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    public IReadOnlyCollection<LogEntry> Entries => entries;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, frame());
        if (entries.Count == capacity)
            entries.Dequeue();
        entries.Enqueue(entry);
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        if (toConsole)
        {
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine($"[{hostName}] {Label(level)}{text}");
        }
        Logged?.Invoke(entry);
    }

    /// <summary>True when an entry's text equals <paramref name="text"/> exactly.</summary>
    public bool Contains(string text) => entries.Any(e => e.Text == text);

    /// <summary>True when an entry's text contains <paramref name="fragment"/>.</summary>
    public bool ContainsFragment(string fragment) => entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    public int Count(string text) => entries.Count(e => e.Text == text);

    public void Clear()
    {
        entries.Clear();
        ErrorCount = 0;
        WarningCount = 0;
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };
}
