using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>Offline play: the service's offline mode, then the map selection for a local room.</summary>
public sealed class TessixOfflineState : TessixBaseState
{
    public override void InitState()
    {
        NetworkController.OnConnectedToMaster += OnConnectedToMaster;
        NetworkController.Instance?.StartOffline();
    }

    public override void FinishState() => NetworkController.OnConnectedToMaster -= OnConnectedToMaster;

    private void OnConnectedToMaster() => TessixLobbyManager.Instance?.NavigateToPanel("MapSelectMenu");
}
