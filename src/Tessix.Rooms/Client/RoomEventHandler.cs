namespace Tessix.Rooms.Client;

/// <summary>A custom event: its code, content, and the actor the server stamped as sender.</summary>
public delegate void RoomEventHandler(byte code, object? content, int senderActor);
