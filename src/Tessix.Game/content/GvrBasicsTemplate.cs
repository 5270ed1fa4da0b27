using Tessix.Engine;
using TessixLobby.Core;
using TessixLobby.Input;

namespace TessixLobby.Content;

/// <summary>The Daydream basic rig that VRMain creates: the camera rig marker, the player name holder and the fallback listener.</summary>
public static class GvrBasicsTemplate
{
    public const string Name = "GvrBasics";

    public static ObjectTemplate Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        root.AddComponent<GvrSingleton>();
        root.AddComponent<GvrAudioListenerEnabler>();
        RigParts.Child(root, "GooglePlay").AddComponent<GooglePlayMain>();
    }
}
