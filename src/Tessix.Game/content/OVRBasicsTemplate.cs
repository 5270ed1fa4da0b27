using Tessix.Engine;
using TessixLobby.Core;
using TessixLobby.Input;

namespace TessixLobby.Content;

/// <summary>The Oculus basic rig that VRMain creates: the controller's per-frame step and the platform service's user.</summary>
public static class OVRBasicsTemplate
{
    public const string Name = "OVRBasics";

    public static ObjectTemplate Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        root.AddComponent<OVRBasics>();
        root.AddComponent<OVRTrackedControllerRig>();
        RigParts.Child(root, "PlatformSDK").AddComponent<OVRPlatformSDKMain>();
    }
}
