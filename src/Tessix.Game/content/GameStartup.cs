using Tessix.Engine;
using Tessix.Headset;
using TessixLobby.Core;

namespace TessixLobby.Content;

/// <summary>Starts the game on a host whose headset is installed: the content, then the menu scene.</summary>
public static class GameStartup
{
    /// <summary>The build's headset platform: Daydream is the other vendor's, every other headset is Oculus.</summary>
    public static VRPlatform PlatformFor(EmulatedHeadset headset) =>
        headset == EmulatedHeadset.Daydream ? VRPlatform.GoogleVR : VRPlatform.Oculus;

    /// <summary>
    /// Registers the platform service's user, the rigs and the menu scene, and loads the menu scene;
    /// <paramref name="killLimit"/> replaces the game model's kill limits when given.
    /// </summary>
    public static void Start(EngineHost host, HeadsetOptions options, int? killLimit = null)
    {
        PlatformService.Install(host, options.UserName);
        MenuScene.Register(host, PlatformFor(options.Headset), killLimit);
        host.Scenes.LoadScene(MenuScene.Name);
    }
}
