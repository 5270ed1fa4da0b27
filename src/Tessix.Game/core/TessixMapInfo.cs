namespace TessixLobby;

/// <summary>A selectable map: the name shown and published as the room's "MapName", the scene to load, and its preview image.</summary>
public readonly record struct TessixMapInfo(string? MapName, string? SceneName, string? ScreenShot);
