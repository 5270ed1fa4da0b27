/*
 * InitState subscribes to the room events and requests the room; the outcome arrives through one
 * of the two handlers. Success loads the scene, publishes the map name and creates the lobby
 * player, while failure only shows a notice.
 */
using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>Creates a room (online, or the local one offline) with the new-room settings and loads the chosen map in it.</summary>
public sealed class TessixCreateOnlineState(TessixMapInfo mapInfo) : TessixBaseState
{
    public TessixMapInfo MapInfo { get; } = mapInfo;

    public override void InitState()
    {
        // Subscribed before CreateRoom, so an outcome raised during that call is not missed.
        NetworkController.OnRoomCreated += OnRoomCreated;
        NetworkController.OnRoomCreateFailed += OnRoomCreateFailed;
        var model = TessixGameModel.Instance;
        // Must precede ToHashtable below, which takes the room's settings from the model.
        model?.ResetDefaultSettingsLocal();
        TessixLobbyManager.Instance?.ToggleLoadingScreen(true, "Creating Room");
        if (model is not null)
            NetworkController.Instance?.CreateRoom(model.MatchSettings.ToHashtable());
    }

    public override void FinishState()
    {
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
        // The events are static: without this, a finished state would also react to later rooms.
        NetworkController.OnRoomCreated -= OnRoomCreated;
        NetworkController.OnRoomCreateFailed -= OnRoomCreateFailed;
    }

    private void OnRoomCreated()
    {
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
        if (MapInfo.SceneName is { Length: > 0 } scene)
            NetworkController.Instance?.ChangeScene(scene);
        TessixGameModel.Instance?.ChangeMapName(MapInfo.MapName);
        // Comes last because, on success, it moves the model to the match lobby state.
        TessixGameModel.Instance?.CreateLobbyPlayer(default);
    }

    public const string CreateFailedNotice = "Could not create the room";

    private void OnRoomCreateFailed()
    {
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
        TessixLobbyManager.Instance?.ShowNotice(CreateFailedNotice);
    }
}
