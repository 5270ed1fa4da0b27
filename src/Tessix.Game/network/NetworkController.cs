/*
 * Gives the game one place to start, use and end a connection to the room service, and to hear
 * what became of it. Operations pass to the Connection on the same scene object, whose callbacks
 * come back through ChangeNetworkState; that stores the state and raises the static events. Custom
 * events take a second path: they are sent through the client and return through
 * ProcessNetworkEvent. Awake must run before the operations, since it finds the Connection and
 * decides whether this copy is the live one or a duplicate.
 */
using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;

namespace TessixLobby;

/// <summary>
/// The one facade over the room service. Operations report back as a change of <see cref="ActiveState"/>, announced
/// through static events (kept per host). Owns the game's two custom events and registers its custom types.
/// </summary>
public sealed class NetworkController : Behaviour
{
    public const string NETCODE_VERSION = "2.0";

    /// <summary>
    /// Written into the options of each room that Connection creates, as its player limit.
    /// </summary>
    public const byte MAX_PLAYERS = 6;

    private static readonly HostLocal<NetworkController?> instance = new();
    /// <summary>
    /// Each of these holds the listeners of one public event below. Listeners is null while nobody
    /// has subscribed, hence the "?." wherever an event is raised.
    /// </summary>
    private static readonly HostEvent<Action<NetworkState>> networkStateChange = new();
    private static readonly HostEvent<Action> gameConnected = new();
    private static readonly HostEvent<Action> roomCreated = new();
    private static readonly HostEvent<Action> connectedToMaster = new();
    private static readonly HostEvent<Action> roomJoinFailed = new();
    private static readonly HostEvent<Action> roomCreateFailed = new();
    private static readonly HostEvent<Action> disconnectedFromMaster = new();
    private static readonly HostEvent<Action> levelLoaded = new();
    private static readonly HostEvent<Action<Participant>> somePlayerConnected = new();
    private static readonly HostEvent<Action<Participant>> somePlayerDisconnected = new();
    private static readonly HostEvent<Action> masterSwitched = new();
    private static readonly HostEvent<Action<object[]>> playerPropsChanged = new();
    private static readonly HostEvent<Action<PropertyTable>> updateMatchSettings = new();
    private static readonly HostEvent<Action<string?>> changeScene = new();
    private static readonly HostEvent<Action<int>> updateMatchCounter = new();

    /// <summary>
    /// Set by Awake on the live controller only; on a duplicate it stays null, and the operations
    /// below would throw there.
    /// </summary>
    private Connection? _connection;
    private RoomClient? client;
    private bool isDuplicate;

    public static event Action<NetworkState>? OnNetworkStateChange { add => networkStateChange.Add(value); remove => networkStateChange.Remove(value); }

    public static event Action? OnGameConnected { add => gameConnected.Add(value); remove => gameConnected.Remove(value); }

    public static event Action? OnRoomCreated { add => roomCreated.Add(value); remove => roomCreated.Remove(value); }

    public static event Action? OnConnectedToMaster { add => connectedToMaster.Add(value); remove => connectedToMaster.Remove(value); }

    public static event Action? OnRoomJoinFailed { add => roomJoinFailed.Add(value); remove => roomJoinFailed.Remove(value); }

    public static event Action? OnRoomCreateFailed { add => roomCreateFailed.Add(value); remove => roomCreateFailed.Remove(value); }

    public static event Action? OnDisconnectedFromMaster { add => disconnectedFromMaster.Add(value); remove => disconnectedFromMaster.Remove(value); }

    public static event Action? OnLevelLoaded { add => levelLoaded.Add(value); remove => levelLoaded.Remove(value); }

    public static event Action<Participant>? OnSomePlayerConnected { add => somePlayerConnected.Add(value); remove => somePlayerConnected.Remove(value); }

    public static event Action<Participant>? OnSomePlayerDisconnected { add => somePlayerDisconnected.Add(value); remove => somePlayerDisconnected.Remove(value); }

    public static event Action? OnMasterSwitched { add => masterSwitched.Add(value); remove => masterSwitched.Remove(value); }

    public static event Action<object[]>? OnPlayerPropsChanged { add => playerPropsChanged.Add(value); remove => playerPropsChanged.Remove(value); }

    public static event Action<PropertyTable>? OnUpdateMatchSettings { add => updateMatchSettings.Add(value); remove => updateMatchSettings.Remove(value); }

    public static event Action<string?>? OnChangeScene { add => changeScene.Add(value); remove => changeScene.Remove(value); }

    public static event Action<int>? OnUpdateMatchCounter { add => updateMatchCounter.Add(value); remove => updateMatchCounter.Remove(value); }

    /// <summary>The live controller of the current host.</summary>
    public static NetworkController? Instance => instance.Value;

    /// <summary>The state last entered; only <see cref="ChangeNetworkState"/> writes it.</summary>
    public NetworkState ActiveState { get; private set; }

    /// <summary>Why the connection to the server ended last, for the notice the player is shown.</summary>
    public DisconnectCause LastDisconnectCause { get; internal set; }

    private RoomClient Client => client ??= Network.Require(Host).Client;

    /// <summary>
    /// Init comes first because it switches offline mode off, which Connect relies on. If the
    /// client is already connected, CONNECTED_TO_MASTER is entered before this method returns, so
    /// listeners must subscribe beforehand.
    /// </summary>
    public void StartOnline()
    {
        _connection!.Init();
        _connection.Connect();
    }

    public void StartOffline()
    {
        _connection!.InitOffline();
        _connection.Connect();
    }

    /// <summary>
    /// Enters no state itself; DISCONNECTED is entered from the service's callbacks. While
    /// connected, it also leaves the room and loads scene 0.
    /// </summary>
    public void Disconnect() => _connection!.Disconnect();

    /// <summary>
    /// The answer can come before this returns: ROOM_JOINED when the client is already in a room,
    /// ROOM_JOIN_FAILED when the service refuses the request at once.
    /// </summary>
    public void JoinRandomRoom() => _connection!.JoinRandomRoom();

    public void JoinRoom(RoomInfo room) => _connection!.JoinRoom(room);

    /// <summary>
    /// Unlike a join, this enters no state for a request under way. The next one is the outcome,
    /// and a request refused at once gives ROOM_CREATE_FAILED before this returns.
    /// </summary>
    public void CreateRoom(PropertyTable table) => _connection!.CreateRoom(table);

    /// <summary>Abandons the join or create on its way: the room it would reach is left at once and nothing of it is reported.</summary>
    public void CancelJoinRoom() => _connection!.CancelJoinRoom();

    /// <summary>
    /// Returns a new list on each call, so a caller may change it without touching the client's own
    /// list.
    /// </summary>
    public List<RoomInfo> GetRoomList() => _connection!.GetRoomList();

    /// <summary>Online, tells every participant (this one too) that a scene is coming; then loads it through the service.</summary>
    public void ChangeScene(string sceneName)
    {
        if (!Client.OfflineMode)
        {
            // Sent before the load starts, so that the notice goes out ahead of the scene change.
            // Offline this step is skipped, and OnChangeScene is not raised from here.
            Client.RaiseEvent((byte)NetworkEvent.CHANGE_SCENE, sceneName, EventReceivers.All, reliable: true);
        }

        _connection!.ChangeScene(sceneName);
    }

    /// <summary>Distributes the pre-match counter: offline straight to the listeners, online as an event to all.</summary>
    public void UpdateMatchCounter(int countdown)
    {
        if (Client.OfflineMode)
        {
            updateMatchCounter.Listeners?.Invoke(countdown);
            return;
        }

        // The local listeners are not called here: the event also comes back to the sender, and
        // ProcessNetworkEvent calls them then. Calling them here too would report each count
        // twice.
        Client.RaiseEvent((byte)NetworkEvent.UPDATE_MATCHCOUNTER, countdown, EventReceivers.All, reliable: true);
    }

    /// <summary>Enters a state and raises the general event, then the specific event of the state then active.</summary>
    public void ChangeNetworkState(NetworkState newState, object? stateData = null)
    {
        ActiveState = newState;
        // States without a case below, such as JOINING_ROOM, are announced by this event alone. If
        // a listener answers CONNECTED_TO_MASTER by calling JoinRoom, ActiveState may be
        // JOINING_ROOM on return, and the switch then raises nothing for this call.
        networkStateChange.Listeners?.Invoke(newState);

        // A listener may have entered another state meanwhile; the specific event follows the state now active.
        switch (ActiveState)
        {
            case NetworkState.CONNECTED_TO_MASTER:
                connectedToMaster.Listeners?.Invoke();
                break;
            case NetworkState.ROOM_JOIN_FAILED:
                roomJoinFailed.Listeners?.Invoke();
                break;
            case NetworkState.ROOM_CREATE_FAILED:
                roomCreateFailed.Listeners?.Invoke();
                break;
            case NetworkState.ROOM_CREATED:
                roomCreated.Listeners?.Invoke();
                break;
            case NetworkState.UPDATE_MATCHSETTINGS:
                // The data belongs to newState but the case follows ActiveState, so after a nested
                // change the two may not match; the type is checked before the cast.
                if (Fits<PropertyTable>(stateData))
                {
                    updateMatchSettings.Listeners?.Invoke((PropertyTable)stateData!);
                }

                break;
            // Entering a room is what OnGameConnected reports; reaching the server is
            // OnConnectedToMaster.
            case NetworkState.ROOM_JOINED:
                gameConnected.Listeners?.Invoke();
                break;
            case NetworkState.LEVEL_LOADED:
                levelLoaded.Listeners?.Invoke();
                break;
            case NetworkState.SOME_PLAYER_CONNECTED:
                if (Fits<Participant>(stateData))
                {
                    somePlayerConnected.Listeners?.Invoke((Participant)stateData!);
                }

                break;
            case NetworkState.SOME_PLAYER_DISCONNECTED:
                if (Fits<Participant>(stateData))
                {
                    somePlayerDisconnected.Listeners?.Invoke((Participant)stateData!);
                }

                break;
            case NetworkState.MASTER_SWITCHED:
                masterSwitched.Listeners?.Invoke();
                break;
            // Connection sends an array of two here: the participant, then the table of changed
            // properties. Listeners depend on that order.
            case NetworkState.PLAYER_PROPS_CHANGED:
                if (Fits<object[]>(stateData))
                {
                    playerPropsChanged.Listeners?.Invoke((object[])stateData!);
                }

                break;
            // A failed attempt to connect and the end of an existing connection both arrive here.
            case NetworkState.DISCONNECTED:
                disconnectedFromMaster.Listeners?.Invoke();
                break;
        }
    }

    /// <summary>The registered event callback for the game's custom events.</summary>
    public void ProcessNetworkEvent(byte code, object? content, int senderId)
    {
        Log.Info("network event: " + code);
        // A code that matches neither case is logged above and otherwise ignored.
        switch (code)
        {
            case (byte)NetworkEvent.UPDATE_MATCHCOUNTER:
                // Null fails this test as well, so listeners only ever receive a real number.
                if (content is not int seconds)
                {
                    Log.Error($"network event {code} dropped: its content is not an integer");
                    return;
                }

                updateMatchCounter.Listeners?.Invoke(seconds);
                break;
            case (byte)NetworkEvent.CHANGE_SCENE:
                // Content that is not a string reaches the listeners as null; unlike the counter,
                // the event is not dropped.
                changeScene.Listeners?.Invoke(content as string);
                break;
        }
    }

    protected override void Awake()
    {
        var existing = instance.Value;
        // A controller that is already destroyed does not count, so a new one can take its place.
        if (existing is not null && existing != this && !existing.IsDestroyed)
        {
            // Destruction does not take effect at once, so the later callbacks can still run on
            // this copy. The flag keeps them from registering types or subscribing a second time.
            isDuplicate = true;
            SceneObject.Destroy();
            return;
        }

        // Connection compares its scene object with this instance when it is enabled, to tell
        // whether it belongs to the live controller.
        instance.Value = this;
        _connection = GetComponent<Connection>();
    }

    protected override void Start()
    {
        if (isDuplicate)
        {
            return;
        }

        // Each type gets a code and a pair of functions to write and read it. This is done on the
        // live controller only.
        Client.CustomTypes.Register(typeof(Color), Serialization.ColorTypeCode, Serialization.SerializeColor, Serialization.DeserializeColor);
        Client.CustomTypes.Register(typeof(System.Numerics.Matrix4x4), Serialization.MatrixTypeCode,
            Serialization.SerializeMatrix4x4, Serialization.DeserializeMatrix4x4);
    }

    protected override void OnEnable()
    {
        if (!isDuplicate)
        {
            // Paired with the removal in OnDisable under the same test, so disabling and enabling
            // again leaves one subscription, not two.
            Client.EventReceived += ProcessNetworkEvent;
        }
    }

    protected override void OnDisable()
    {
        if (!isDuplicate)
        {
            Client.EventReceived -= ProcessNetworkEvent;
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate is destroyed while the live controller is still in use, so only the
        // registered one may clear the entry.
        if (instance.Value == this)
        {
            instance.Value = null;
        }
    }

    /// <summary>
    /// Tells whether the data can be cast to T without an exception. Null passes for a reference
    /// type, so a listener may receive null, and fails silently for a value type, where the cast
    /// would throw. Data of another type is logged and refused.
    /// </summary>
    private static bool Fits<T>(object? data)
    {
        if (data is null || data is T)
        {
            return data is not null || !typeof(T).IsValueType;
        }

        // Only the specific event is dropped: ActiveState has already changed and the general
        // event has been raised by now.
        Log.Error($"network state data of type {data.GetType().Name} is not a {typeof(T).Name}; the state change is abandoned");
        return false;
    }
}
