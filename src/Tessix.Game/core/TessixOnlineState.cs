using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>Connects to the room service and shows the online menu once the lobby is reached.</summary>
public sealed class TessixOnlineState : TessixBaseState
{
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
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
        TessixLobbyManager.Instance?.NavigateToPanel("OnlineMenu");
    }
}
