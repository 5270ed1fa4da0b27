using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>Choosing the map of a room about to be created.</summary>
public sealed class TessixConfigureMatchState(bool create) : TessixBaseState
{
    public bool Create { get; } = create;

    public override void InitState() => TessixLobbyManager.Instance?.NavigateToPanel("MapSelectMenu");
}
