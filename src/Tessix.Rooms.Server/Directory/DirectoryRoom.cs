using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Server.Directory;

/// <summary>One room as the shared directory knows it: enough to list it, pick it at random and send a client to it.</summary>
internal sealed record DirectoryRoom(
    string Name,
    int Players,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    PropertyTable ListedProperties)
{
    public bool IsFull => Players >= MaxPlayers;

    /// <summary>A listed string property (the map, the master's name) for operators reading the directory; empty when absent.</summary>
    public string Listed(string key) => ListedProperties.TryGetValue(key, out var value) && value is string text ? text : string.Empty;
}
