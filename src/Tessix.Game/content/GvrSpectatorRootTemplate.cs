using Tessix.Engine;

namespace TessixLobby.Content;

/// <summary>The spectator's Daydream rig: a head camera only, since the game reads no Daydream controller.</summary>
public static class GvrSpectatorRootTemplate
{
    public const string Name = "GvrSpectatorRoot";

    public static ObjectTemplate Create() => new(Name, Build);

    private static void Build(SceneObject root) => RigParts.HeadCamera(RigParts.TrackingSpace(root), "Camera");
}
