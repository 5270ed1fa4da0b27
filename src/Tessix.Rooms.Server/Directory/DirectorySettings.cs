namespace Tessix.Rooms.Server.Directory;

/// <summary>Where the shared room directory lives and how often this server writes itself into it.</summary>
public sealed record DirectorySettings
{
    /// <summary>The Redis server, HOST:PORT.</summary>
    public required string Endpoint { get; init; }

    /// <summary>Redis's password, if it asks for one. Taken from the environment, never from the command line, and never logged.</summary>
    public string? Password { get; init; }

    /// <summary>How often this server rewrites its entries and reads the other servers'.</summary>
    public TimeSpan RefreshInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long an entry lives unless refreshed: a server that dies leaves the list within this.</summary>
    public TimeSpan EntryLifetime { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>While the directory cannot be reached, the failure is logged at most once in this time.</summary>
    public TimeSpan FailureLogInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long one directory request may take before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(2);
}
