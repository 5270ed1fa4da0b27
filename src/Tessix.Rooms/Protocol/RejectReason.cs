namespace Tessix.Rooms.Protocol;

/// <summary>First byte of the data the server sends with a refused connection or a connection it ends; a text follows.</summary>
public enum RejectReason : byte
{
    Malformed = 1,
    ProtocolMismatch = 2,
    VersionMismatch = 3,
    ServerFull = 4,

    /// <summary>The server ended the connection because the client took in far less than was sent to it.</summary>
    FellBehind = 5,

    /// <summary>The server is shutting down; its rooms are gone.</summary>
    ShuttingDown = 6,
}
