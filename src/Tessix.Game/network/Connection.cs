using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;

namespace TessixLobby;

/// <summary>
/// Receives the room service's callbacks and turns each into a network state of <see cref="NetworkController"/>;
/// also the operations the controller delegates to the service. Lives on the controller's scene object.
/// </summary>
public sealed class Connection : Behaviour
{
    private RoomClient? client;
    private bool subscribed;

    private RoomClient Client => client ??= Network.Require(Host).Client;

    private static NetworkController? Controller => NetworkController.Instance;

    /// <summary>Online: scene synchronisation and the default lobby on, offline mode off.</summary>
    public void Init()
    {
        Controller?.ChangeNetworkState(NetworkState.INITIALIZING_ONLINE);
        Client.AutomaticallySyncScene = true;
        Client.AutoJoinLobby = true;
        Client.OfflineMode = false;
    }

    /// <summary>Offline: the default lobby and offline mode on; scene synchronisation stays as it was.</summary>
    public void InitOffline()
    {
        Controller?.ChangeNetworkState(NetworkState.INITIALIZING_OFFLINE);
        Client.AutoJoinLobby = true;
        Client.OfflineMode = true;
    }

    public void Connect()
    {
        if (Client.IsConnected)
        {
            Controller?.ChangeNetworkState(NetworkState.CONNECTED_TO_MASTER);
            return;
        }

        Controller?.ChangeNetworkState(NetworkState.CONNECTING_TO_MASTER);
        Network.Require(Host).ConnectToBestRegion(NetworkController.NETCODE_VERSION);
    }

    /// <remarks>A request the service refuses at once (already in a room, or a join still under way) is reported as a failure, so no one waits for an answer that will not come.</remarks>
    public void CreateRoom(PropertyTable table)
    {
        var sent = Client.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = NetworkController.MAX_PLAYERS,
            IsVisible = true,
            IsOpen = true,
            CustomRoomProperties = table,
            CustomRoomPropertiesForLobby = ["MasterName", "MapName"],
            CleanupCacheOnLeave = true,
        });
        if (!sent)
        {
            Log.Info("Unable To Create room");
            Controller?.ChangeNetworkState(NetworkState.ROOM_CREATE_FAILED);
        }
    }

    public void JoinRandomRoom()
    {
        Controller?.ChangeNetworkState(NetworkState.JOINING_ROOM);
        if (Client.InRoom)
        {
            OnJoinedRoom();
            return;
        }

        // Refused at once (a join still under way, the lobby not reached yet) is a failed join, as for a named room.
        if (!Client.JoinRandomRoom())
            OnJoinFailed(RoomFailure.None, "the join was refused");
    }

    public void JoinRoom(RoomInfo room)
    {
        ArgumentNullException.ThrowIfNull(room);
        Controller?.ChangeNetworkState(NetworkState.JOINING_ROOM);
        if (Client.InRoom)
        {
            OnJoinedRoom();
            return;
        }

        // A join the service refuses at once (a join or create still under way) is a failed join, not a silent wait.
        if (!Client.JoinRoom(room.Name))
            OnJoinFailed(RoomFailure.None, "the join was refused");
    }

    /// <summary>Abandons a join or create still on its way, so it leaves no trace: no room joined, no report of it.</summary>
    public void CancelJoinRoom() => Client.CancelJoin();

    public void ChangeScene(string sceneName) => Network.Require(Host).LoadLevel(sceneName);

    public List<RoomInfo> GetRoomList() => new(Client.RoomList);

    /// <summary>Leaves the room, loads the menu scene through the service and disconnects; nothing when not connected.</summary>
    public void Disconnect()
    {
        if (!Client.IsConnected)
        {
            // An attempt still on its way is given up, so that its late success or failure cannot reach the next one.
            if (Client.State == ClientState.Connecting)
            {
                Client.Disconnect();
            }

            return;
        }

        Client.LeaveRoom();
        Network.Require(Host).LoadLevel(0);
        Client.Disconnect();
    }

    protected override void OnEnable()
    {
        // The copy that comes with a reloaded menu scene belongs to a duplicate controller that is about to destroy
        // itself: it must not turn the service's reports into network states a second time meanwhile.
        if (NetworkController.Instance is { } live && live.SceneObject != SceneObject)
        {
            return;
        }

        subscribed = true;
        var c = Client;
        c.LobbyJoined += OnJoinedLobby;
        c.MasterSwitched += OnMasterClientSwitched;
        c.ConnectFailed += OnFailedToConnect;
        c.JoinRandomFailed += OnJoinFailed;
        c.JoinRoomFailed += OnJoinFailed;
        c.RoomJoined += OnJoinedRoom;
        c.RoomCreated += OnCreatedRoom;
        c.CreateRoomFailed += OnCreateRoomFailed;
        c.ParticipantEntered += OnPlayerEnteredRoom;
        c.ParticipantLeft += OnPlayerLeftRoom;
        c.Disconnected += OnDisconnected;
        c.PlayerPropertiesChanged += OnPlayerPropertiesUpdate;
        c.RoomPropertiesChanged += OnRoomPropertiesUpdate;
    }

    protected override void OnDisable()
    {
        if (!subscribed)
        {
            return;
        }

        subscribed = false;
        var c = Client;
        c.LobbyJoined -= OnJoinedLobby;
        c.MasterSwitched -= OnMasterClientSwitched;
        c.ConnectFailed -= OnFailedToConnect;
        c.JoinRandomFailed -= OnJoinFailed;
        c.JoinRoomFailed -= OnJoinFailed;
        c.RoomJoined -= OnJoinedRoom;
        c.RoomCreated -= OnCreatedRoom;
        c.CreateRoomFailed -= OnCreateRoomFailed;
        c.ParticipantEntered -= OnPlayerEnteredRoom;
        c.ParticipantLeft -= OnPlayerLeftRoom;
        c.Disconnected -= OnDisconnected;
        c.PlayerPropertiesChanged -= OnPlayerPropertiesUpdate;
        c.RoomPropertiesChanged -= OnRoomPropertiesUpdate;
    }

    private void OnJoinedLobby()
    {
        Log.Info("Connected to server");
        Controller?.ChangeNetworkState(NetworkState.CONNECTED_TO_MASTER);
    }

    private void OnMasterClientSwitched(Participant newMaster) => Controller?.ChangeNetworkState(NetworkState.MASTER_SWITCHED);

    private void OnFailedToConnect(DisconnectCause cause, string message)
    {
        Log.Info("Failed To Connect to master");
        Controller?.ChangeNetworkState(NetworkState.DISCONNECTED);
    }

    private void OnJoinFailed(RoomFailure failure, string message)
    {
        Log.Info("Unable To Join room");
        Controller?.ChangeNetworkState(NetworkState.ROOM_JOIN_FAILED);
    }

    private void OnJoinedRoom() => Controller?.ChangeNetworkState(NetworkState.ROOM_JOINED);

    private void OnCreatedRoom() => Controller?.ChangeNetworkState(NetworkState.ROOM_CREATED);

    private void OnCreateRoomFailed(RoomFailure failure, string message) => Controller?.ChangeNetworkState(NetworkState.ROOM_CREATE_FAILED);

    private void OnPlayerEnteredRoom(Participant participant) =>
        Controller?.ChangeNetworkState(NetworkState.SOME_PLAYER_CONNECTED, participant);

    private void OnPlayerLeftRoom(Participant participant) =>
        Controller?.ChangeNetworkState(NetworkState.SOME_PLAYER_DISCONNECTED, participant);

    private void OnDisconnected(DisconnectCause cause, string message)
    {
        if (Controller is not { } controller)
            return;
        controller.LastDisconnectCause = cause;
        controller.ChangeNetworkState(NetworkState.DISCONNECTED);
    }

    private void OnPlayerPropertiesUpdate(Participant participant, PropertyTable changed) =>
        Controller?.ChangeNetworkState(NetworkState.PLAYER_PROPS_CHANGED, new object[] { participant, changed });

    private void OnRoomPropertiesUpdate(PropertyTable changed) =>
        Controller?.ChangeNetworkState(NetworkState.UPDATE_MATCHSETTINGS, changed);
}
