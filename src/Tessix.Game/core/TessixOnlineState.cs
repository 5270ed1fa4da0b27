using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>Connects to the room service and shows the online menu once the lobby is reached.</summary>
public sealed class TessixOnlineState : TessixBaseState
{
    /// <summary>Whether the service's lobby was reached; a disconnection before that is a failed connection.</summary>
    public bool Connected { get; private set; }

    public override void InitState()
    {
        NetworkController.OnConnectedToMaster += OnConnectedToMaster;
        TessixLobbyManager.Instance?.ToggleLoadingScreen(true, "Connecting", () => TessixGameModel.Instance?.ChangeState(new TessixInitState()));
        NetworkController.Instance?.StartOnline();
    }

    public override void FinishState()
    {
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
        NetworkController.OnConnectedToMaster -= OnConnectedToMaster;
    }

    private void OnConnectedToMaster()
    {
        Connected = true;
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
        TessixLobbyManager.Instance?.NavigateToPanel("OnlineMenu");
    }
}
