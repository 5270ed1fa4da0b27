using TessixLobby.Menus;
using TessixLobby.Player;

namespace TessixLobby.Core;

/// <summary>The start of the game flow and where every exit returns: the main menu, no connection.</summary>
public sealed class TessixInitState : TessixBaseState
{
    public override void InitState()
    {
        TessixLobbyManager.Instance?.NavigateToPanel("MainMenu");
        NetworkController.Instance?.Disconnect();
        TessixGameModel.Instance?.InitializeGameModel();
        Spectator.Instance?.SetActive(true);
    }
}
