using Tessix.Engine;
using Tessix.Headset;
using TessixLobby.Content;

namespace Tessix.App;

/// <summary>The game on a host: the desktop headset over the host's devices, the key map, the menu scene.</summary>
internal static class GameStart
{
    /// <summary>Call after the device source (the window backend) is on the host, so the headset reads this frame's devices.</summary>
    public static void Run(EngineHost host, HeadsetOptions options)
    {
        var headset = new DesktopHeadsetSource(host, new InputStateDevices(host), options);
        HeadsetSystem.Install(host, headset);
        var keyMap = new SceneObject(host, "KeyMap");
        keyMap.AddComponent<KeyMapOverlay>().Source = headset;
        keyMap.DontDestroyOnLoad();
        GameStartup.Start(host, options);
    }
}
