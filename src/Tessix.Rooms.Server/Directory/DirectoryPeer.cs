namespace Tessix.Rooms.Server.Directory;

/// <summary>One room server as it last wrote itself into the directory: where clients reach it, its load and its rooms.</summary>
internal sealed record DirectoryPeer(
    string Id,
    string Address,
    int Clients,
    int MaxConnections,
    bool Draining,
    IReadOnlyList<DirectoryRoom> Rooms);
