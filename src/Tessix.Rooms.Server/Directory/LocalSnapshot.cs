namespace Tessix.Rooms.Server.Directory;

/// <summary>What this server writes into the directory in one refresh, copied under the server's lock.</summary>
internal sealed record LocalSnapshot(string Address, int Clients, int MaxConnections, bool Draining, List<DirectoryRoom> Rooms);
