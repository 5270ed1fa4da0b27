namespace Tessix.Rooms.Protocol;

/// <summary>First byte of the data the server sends with a refused connection; a text follows.</summary>
public enum RejectReason : byte
{
    Malformed = 1,
    ProtocolMismatch = 2,
    VersionMismatch = 3,
    ServerFull = 4,
}
