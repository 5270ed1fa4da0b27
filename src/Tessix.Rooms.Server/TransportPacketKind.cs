namespace Tessix.Rooms.Server;

/// <summary>The transport's packet kinds as its version 2.1 numbers them (a test checks them against the transport).</summary>
internal enum TransportPacketKind : byte
{
    Unreliable = 0,
    Channeled = 1,
    ReliableMerged = 2,
    Ack = 3,
    Ping = 4,
    Pong = 5,
    ConnectRequest = 6,
    ConnectAccept = 7,
    Disconnect = 8,
    UnconnectedMessage = 9,
    MtuCheck = 10,
    MtuOk = 11,
    Broadcast = 12,
    Merged = 13,
    ShutdownOk = 14,
    PeerNotFound = 15,
    InvalidProtocol = 16,
    NatMessage = 17,
    Empty = 18,
}
