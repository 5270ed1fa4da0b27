using Tessix.Headset;

namespace TessixLobby.Content;

/// <summary>What differs between one composed game and another: the headset, where online play goes, the desktop extras.</summary>
public sealed class GameCompositionOptions
{
    public HeadsetOptions Headset { get; init; } = new();

    /// <summary>The room server's address; null asks <see cref="ResolveServer"/> when the player goes online.</summary>
    public string? ServerHost { get; init; } = "127.0.0.1";

    public int ServerPort { get; init; } = 5055;

    /// <summary>Gives the server to use when <see cref="ServerHost"/> is null, for example one started on this machine.</summary>
    public Func<(string Host, int Port)>? ResolveServer { get; init; }

    /// <summary>The kill limit, in DM and TDM, of the matches this game creates as the room's master; null keeps the game's defaults.</summary>
    public int? KillLimit { get; init; }

    /// <summary>Puts the desktop headset's key map (shown while F1 is held) in the scene.</summary>
    public bool KeyMapOverlay { get; init; } = true;
}
