namespace Tessix.Rooms.Client;

/// <summary>A connection attempt that failed, or a connection that ended.</summary>
public delegate void DisconnectHandler(DisconnectCause cause, string message);
