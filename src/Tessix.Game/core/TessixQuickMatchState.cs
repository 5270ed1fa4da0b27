using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>Joins any open room; with none (or when cancelled) the user goes on to create one.</summary>
public sealed class TessixQuickMatchState : TessixBaseState
{
    public override void InitState()
    {
        TessixLobbyManager.Instance?.ToggleLoadingScreen(true, "Joining Room", OnCancelClicked);

        // Listening before asking: the answer can come before the request returns (refused, or already in a room).
        NetworkController.OnGameConnected += OnGameConnected;
        NetworkController.OnRoomJoinFailed += OnRoomJoinFailed;
        NetworkController.Instance?.JoinRandomRoom();
    }

    public override void FinishState()
    {
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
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
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
        TessixGameModel.Instance?.ChangeState(new TessixConfigureMatchState(true));
        TessixLobbyManager.Instance?.ShowNotice(NoRoomNotice);
    }

    // The search is abandoned, not only no longer watched: a join the service was about to grant would otherwise
    // put this participant silently into someone's room.
    private void OnCancelClicked()
    {
        NetworkController.Instance?.CancelJoinRoom();
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
        TessixGameModel.Instance?.ChangeState(new TessixConfigureMatchState(true));
    }
}
