/*
 * Attempts to join one chosen room, with the loading screen up while the answer is awaited. The
 * handlers are attached before JoinRoom is called, so an immediate answer is not missed. Success
 * creates the lobby player and leaves this state active, while failure moves to the server list;
 * FinishState detaches both handlers.
 */
using Tessix.Rooms.Client;
using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>Joins the room picked from the server list; a failure returns to the list.</summary>
public sealed class TessixJoinRoomState(RoomInfo roomInfo) : TessixBaseState
{
    public const string JoinFailedNotice = "Could not join that room: it is full or has closed";

    public RoomInfo RoomInfo { get; } = roomInfo;

    public override void InitState()
    {
        NetworkController.OnGameConnected += OnGameConnected;
        NetworkController.OnRoomJoinFailed += OnRoomJoinFailed;
        TessixLobbyManager.Instance?.ToggleLoadingScreen(true, "Joining Match");
        NetworkController.Instance?.JoinRoom(RoomInfo);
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

    private void OnRoomJoinFailed()
    {
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
        // Changing state runs this state's FinishState and the next one's InitState first, so the
        // notice is shown after both.
        TessixGameModel.Instance?.ChangeState(new TessixServerSelectState());
        TessixLobbyManager.Instance?.ShowNotice(JoinFailedNotice);
    }
}
