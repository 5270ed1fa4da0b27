using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>Joins any open room; with none (or when cancelled) the user goes on to create one.</summary>
public sealed class TessixQuickMatchState : TessixBaseState
{
    public override void InitState()
    {
        TessixLobbyManager.Instance?.ToggleLoadingScreen(true, "Joining Room", OnRoomJoinFailed);
        NetworkController.Instance?.JoinRandomRoom();
        NetworkController.OnGameConnected += OnGameConnected;
        NetworkController.OnRoomJoinFailed += OnRoomJoinFailed;
    }

    public override void FinishState()
    {
        NetworkController.OnGameConnected -= OnGameConnected;
        NetworkController.OnRoomJoinFailed -= OnRoomJoinFailed;
    }

    private void OnGameConnected()
    {
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
        TessixGameModel.Instance?.CreateLobbyPlayer(default);
    }

    public const string NoRoomNotice = "No open room: choose a map to create one";

    private void OnRoomJoinFailed()
    {
        var cancelled = NetworkController.Instance?.ActiveState != NetworkState.ROOM_JOIN_FAILED;
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
        TessixGameModel.Instance?.ChangeState(new TessixConfigureMatchState(true));
        if (!cancelled)
            TessixLobbyManager.Instance?.ShowNotice(NoRoomNotice);
    }
}
