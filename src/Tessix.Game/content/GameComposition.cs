using Tessix.Engine;
using Tessix.Headset;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using TessixLobby.EnvironmentLoading;

namespace TessixLobby.Content;

/// <summary>
/// The game on a host, put together the one way the app and the multi-game tests both use: the network system,
/// the desktop headset over the host's devices, the key map, the screenshot key, then the content and the menu scene.
/// </summary>
public static class GameComposition
{
    /// <summary>Call after the device source (the window backend or scripted input) is on the host, so the headset reads this frame's devices.</summary>
    public static NetworkSystem Compose(EngineHost host, GameCompositionOptions options)
    {
        var network = new NetworkSystem(host, new RoomClient())
        {
            ServerHost = options.ServerHost,
            ServerPort = options.ServerPort,
            ResolveServer = options.ResolveServer,
        };
        var headset = new DesktopHeadsetSource(host, new InputStateDevices(host), options.Headset);
        HeadsetSystem.Install(host, headset);
        if (options.KeyMapOverlay)
        {
            var keyMap = new SceneObject(host, "KeyMap");
            keyMap.AddComponent<KeyMapOverlay>().Source = headset;
            keyMap.DontDestroyOnLoad();
        }
        var screenshots = new SceneObject(host, "ScreenShotTake");
        screenshots.AddComponent<ScreenShotTake>();
        screenshots.DontDestroyOnLoad();
        GameStartup.Start(host, options.Headset, options.KillLimit);
        return network;
    }
}
