using TessixLobby.Menus;
using TessixLobby.Player;

namespace TessixLobby.Core;

/// <summary>The start of the game flow and where every exit returns: the main menu, no connection.</summary>
public sealed class TessixInitState : TessixBaseState
{
    public override void InitState()
    {
        // Only forgotten: the object itself goes with the room or the scene.
        if (TessixGameModel.Instance is { CurrentPlayer: not null } model)
            model.CurrentPlayer = null;
        TessixLobbyManager.Instance?.NavigateToPanel("MainMenu");
        NetworkController.Instance?.Disconnect();
        TessixGameModel.Instance?.InitializeGameModel();
        Spectator.Instance?.SetActive(true);
    }
}
