using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Client;

/// <summary>A create or join the server turned down.</summary>
public delegate void RoomFailureHandler(RoomFailure failure, string message);
