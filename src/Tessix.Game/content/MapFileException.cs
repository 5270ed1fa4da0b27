namespace TessixLobby.Content;

/// <summary>A map file that cannot be used; the message says where and why.</summary>
public sealed class MapFileException(string message) : Exception(message);
