using Tessix.Engine;
using Tessix.Headset;
using Tessix.Rooms.Server;
using TessixLobby.Content;

namespace Tessix.App;

/// <summary>The game on the app's host: the shared composition, with the room server the options choose.</summary>
internal static class GameStart
{
    /// <summary>Call after the device source (the window backend) is on the host, so the headset reads this frame's devices.</summary>
    /// <remarks>
    /// With no server set, online play uses a room server on loopback: the first game on the machine starts it
    /// (when the player first goes online) and later games join it.
    /// </remarks>
    public static IDisposable? Run(EngineHost host, HeadsetOptions options, AppOptions appOptions)
    {
        if (appOptions.ServerHost is { } serverHost)
        {
            GameComposition.Compose(host, new GameCompositionOptions { Headset = options, ServerHost = serverHost, ServerPort = appOptions.ServerPort, KillLimit = appOptions.KillLimit });
            return null;
        }
        var launcher = new LocalServerLauncher(appOptions.ServerPort);
        GameComposition.Compose(host, new GameCompositionOptions { Headset = options, ServerHost = null, ResolveServer = launcher.Resolve, KillLimit = appOptions.KillLimit });
        return launcher;
    }
}
