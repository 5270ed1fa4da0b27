namespace Tessix.Rooms.Protocol;

/// <summary>Bounds that every decoder enforces, so a hostile sender cannot make a peer allocate or recurse without end.</summary>
public sealed record ProtocolLimits
{
    public static readonly ProtocolLimits Default = new();

    /// <summary>
    /// What a client accepts by default: a join message or a room list may be larger than any request, so the server
    /// bounds what it stores for a room and lists in the lobby to fit within this.
    /// </summary>
    public static readonly ProtocolLimits Client = Default with { MaxReliableMessageBytes = 256 * 1024 };

    /// <summary>Longest string, in UTF-8 bytes.</summary>
    public int MaxStringBytes { get; init; } = 4096;

    public int MaxByteArrayLength { get; init; } = 16 * 1024;

    public int MaxArrayLength { get; init; } = 1024;

    public int MaxTableEntries { get; init; } = 256;

    /// <summary>How deep arrays and tables may nest inside each other.</summary>
    public int MaxDepth { get; init; } = 8;

    /// <summary>Largest reliable message accepted (a room list or a late joiner's cache arrives as many messages, each under this).</summary>
    public int MaxReliableMessageBytes { get; init; } = 64 * 1024;

    /// <summary>Largest unreliable message; the transport refuses larger ones anyway.</summary>
    public int MaxUnreliableMessageBytes { get; init; } = 1000;
}
