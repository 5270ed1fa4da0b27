using Tessix.Engine;
using Tessix.Headset;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using Tessix.Rooms.Server;
using TessixLobby.Content;

namespace Tessix.App;

/// <summary>The game on a host: the desktop headset over the host's devices, the key map, the menu scene.</summary>
internal static class GameStart
{
    /// <summary>Call after the device source (the window backend) is on the host, so the headset reads this frame's devices.</summary>
    /// <remarks>
    /// With no server set, online play uses a room server on loopback: the first game on the machine starts it
    /// (when the player first goes online) and later games join it.
    /// </remarks>
    public static IDisposable? Run(EngineHost host, HeadsetOptions options, AppOptions appOptions)
    {
        LocalServerLauncher? launcher = null;
        var network = new NetworkSystem(host, new RoomClient());
        if (appOptions.ServerHost is { } serverHost)
        {
            network.ServerHost = serverHost;
            network.ServerPort = appOptions.ServerPort;
        }
        else
        {
            launcher = new LocalServerLauncher(appOptions.ServerPort);
            network.ServerHost = null;
            network.ResolveServer = launcher.Resolve;
        }
        var headset = new DesktopHeadsetSource(host, new InputStateDevices(host), options);
        HeadsetSystem.Install(host, headset);
        var keyMap = new SceneObject(host, "KeyMap");
        keyMap.AddComponent<KeyMapOverlay>().Source = headset;
        keyMap.DontDestroyOnLoad();
        GameStartup.Start(host, options);
        return launcher;
    }
}
