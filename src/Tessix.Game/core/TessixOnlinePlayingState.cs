namespace TessixLobby.Core;

/// <summary>A match is being played; the arena's components run it.</summary>
public sealed class TessixOnlinePlayingState : TessixBaseState
{
}
