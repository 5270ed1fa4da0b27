using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>The list of the service's rooms.</summary>
public sealed class TessixServerSelectState : TessixBaseState
{
    public override void InitState() => TessixLobbyManager.Instance?.NavigateToPanel("ServerSelectMenu");
}
