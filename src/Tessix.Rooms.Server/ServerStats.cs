using System.Collections.Concurrent;

namespace Tessix.Rooms.Server;

/// <summary>Counters of what the server did and refused; read by tests, the log and the load benchmark.</summary>
public sealed class ServerStats
{
    public long Connections { get; internal set; }

    private long rejectedConnections;

    /// <summary>Connection attempts refused (wrong version, malformed request, server full).</summary>
    public long RejectedConnections => Interlocked.Read(ref rejectedConnections);

    public long MessagesReceived { get; internal set; }

    public long MessagesSent { get; internal set; }

    private long malformed;

    /// <summary>Messages that broke the wire format (truncated, trailing bytes, unknown tag or code, over a limit).</summary>
    public long Malformed => Interlocked.Read(ref malformed);

    // Written on the receive thread, read from any other.
    private readonly ConcurrentDictionary<string, long> malformedByReason = new(StringComparer.Ordinal);

    /// <summary>Of <see cref="Malformed"/>, those refused for a value no client would decode, by the kind of value.</summary>
    public IReadOnlyDictionary<string, long> MalformedByReason => malformedByReason;

    /// <param name="reason">The kind of undecodable value, or null for any other break of the format.</param>
    internal void CountMalformed(string? reason)
    {
        // The reason before the total: whoever sees a message in the total also finds it by its reason.
        if (reason is not null)
        {
            malformedByReason.AddOrUpdate(reason, 1, static (_, count) => count + 1);
        }

        Interlocked.Increment(ref malformed);
    }

    /// <summary>Messages over the size bound for their delivery.</summary>
    public long Oversized { get; internal set; }

    /// <summary>Messages dropped because the client sent too much.</summary>
    public long RateLimited { get; internal set; }

    /// <summary>Well-formed requests the sender had no right to make.</summary>
    public long Refusals { get; internal set; }

    /// <summary>Connections the server ended because the client fell too far behind in reading.</summary>
    public long DroppedBehind { get; internal set; }

    /// <summary>Datagrams dropped before the transport saw them: nothing a room client sends looks like them.</summary>
    public long DroppedDatagrams { get; internal set; }

    /// <summary>Unreliable messages not sent because too much already waited for their receiver.</summary>
    public long DroppedUnreliable { get; internal set; }

    public long RoomsCreated { get; internal set; }

    public int RoomCount { get; internal set; }

    public int ConnectedClients { get; internal set; }

    internal void AddRejectedConnection() => Interlocked.Increment(ref rejectedConnections);

    /// <summary>Creates and joins sent on to another server of the room directory.</summary>
    public long Redirects { get; internal set; }

    private long directoryRefreshes;
    private long directoryFailures;

    /// <summary>Refreshes of the room directory that went through.</summary>
    public long DirectoryRefreshes => Interlocked.Read(ref directoryRefreshes);

    /// <summary>Refreshes and name claims that the room directory did not answer.</summary>
    public long DirectoryFailures => Interlocked.Read(ref directoryFailures);

    internal void AddDirectoryRefresh() => Interlocked.Increment(ref directoryRefreshes);

    internal void AddDirectoryFailure() => Interlocked.Increment(ref directoryFailures);
}
