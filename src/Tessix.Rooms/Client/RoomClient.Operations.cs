using System.Numerics;
using LiteNetLib;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Client;

// The room operations. Each one answers false (and does nothing) when the client is not where it must be for it.
public sealed partial class RoomClient
{
    private const string OfflineRoomName = "offline room";

    public bool JoinLobby()
    {
        if (offlineMode || State != ClientState.Connected)
        {
            return false;
        }

        writer.Reset();
        writer.WriteByte((byte)OperationCode.JoinLobby);
        State = ClientState.JoiningLobby;
        return SendWritten(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Creates a room (a null name lets the server choose one) and enters it as master client.</summary>
    public bool CreateRoom(string? name, RoomOptions roomOptions)
    {
        ArgumentNullException.ThrowIfNull(roomOptions);
        if (room is not null)
        {
            return false;
        }

        if (offlineMode)
        {
            var props = new PropertyTable(roomOptions.CustomRoomProperties ?? new PropertyTable());
            var keys = roomOptions.CustomRoomPropertiesForLobby ?? Array.Empty<string>();
            EnterOfflineRoom(name ?? OfflineRoomName, roomOptions.MaxPlayers, roomOptions, props, keys);
            RoomCreated?.Invoke();
            RoomJoined?.Invoke();
            return true;
        }

        if (!CanStartJoin())
        {
            return false;
        }

        WriteCreateRoom(name, roomOptions, placed: false);
        return BeginJoin(new PendingJoin(OperationCode.CreateRoom, OperationCode.CreateRoom, name, roomOptions, Placed: false));
    }

    /// <summary>A create; <paramref name="placed"/> tells a server that another one sent the client there, so it creates the room itself.</summary>
    private void WriteCreateRoom(string? name, RoomOptions roomOptions, bool placed)
    {
        var props = roomOptions.CustomRoomProperties ?? new PropertyTable();
        var keys = roomOptions.CustomRoomPropertiesForLobby ?? Array.Empty<string>();
        writer.Reset();
        writer.WriteByte((byte)OperationCode.CreateRoom);
        writer.WriteString(name);
        writer.WriteByte(roomOptions.MaxPlayers);
        writer.WriteByte((byte)((roomOptions.IsVisible ? 1 : 0) | (roomOptions.IsOpen ? 2 : 0) | (roomOptions.CleanupCacheOnLeave ? 4 : 0)
            | (placed ? 8 : 0)));
        writer.WriteTable(props, CustomTypes);
        writer.WriteUInt16((ushort)keys.Length);
        foreach (var key in keys)
        {
            writer.WriteString(key);
        }

        writer.WriteTable(localProperties, CustomTypes);
    }

    private void WriteJoinRoom(string name)
    {
        writer.Reset();
        writer.WriteByte((byte)OperationCode.JoinRoom);
        writer.WriteString(name);
        writer.WriteTable(localProperties, CustomTypes);
    }

    private void WriteJoinRandomRoom()
    {
        writer.Reset();
        writer.WriteByte((byte)OperationCode.JoinRandomRoom);
        writer.WriteTable(localProperties, CustomTypes);
    }

    public bool JoinRoom(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (room is not null)
        {
            return false;
        }

        if (offlineMode)
        {
            EnterOfflineRoom(name, 0, new RoomOptions(), new PropertyTable(), Array.Empty<string>());
            RoomJoined?.Invoke();
            return true;
        }

        if (!CanStartJoin())
        {
            return false;
        }

        WriteJoinRoom(name);
        return BeginJoin(new PendingJoin(OperationCode.JoinRoom, OperationCode.JoinRoom, name, null, Placed: false));
    }

    /// <summary>Joins an open, visible room with a free place.</summary>
    public bool JoinRandomRoom()
    {
        if (room is not null)
        {
            return false;
        }

        if (offlineMode)
        {
            EnterOfflineRoom(OfflineRoomName, 0, new RoomOptions(), new PropertyTable(), Array.Empty<string>());
            RoomJoined?.Invoke();
            return true;
        }

        if (!CanStartJoin())
        {
            return false;
        }

        WriteJoinRandomRoom();
        return BeginJoin(new PendingJoin(OperationCode.JoinRandomRoom, OperationCode.JoinRandomRoom, null, null, Placed: false));
    }

    /// <summary>Leaves the room at once; online, <see cref="LeftRoom"/> follows when the server confirms, offline before this returns.</summary>
    public bool LeaveRoom()
    {
        if (room is null)
        {
            return false;
        }

        room = null;
        ResetLocalParticipant();
        if (offlineMode)
        {
            LeftRoom?.Invoke();
            return true;
        }

        writer.Reset();
        writer.WriteByte((byte)OperationCode.LeaveRoom);
        pendingLeaves++;
        State = ClientState.Connected;
        return SendWritten(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Abandons a create or join still on its way: the server is asked at once to leave whatever room it puts this
    /// client in, and the answer to the abandoned request is dropped, so nothing of it is reported. A new create or
    /// join may follow at once. False when no create or join is on its way.
    /// </summary>
    public bool CancelJoin()
    {
        if (offlineMode || State != ClientState.Joining)
        {
            return false;
        }

        pendingJoin = null;
        State = ClientState.Connected;
        if (redirect is not null && peer?.ConnectionState != ConnectionState.Connected)
        {
            // Still on the way to another server, where nothing was asked yet.
            return true;
        }

        redirect = null;
        writer.Reset();
        writer.WriteByte((byte)OperationCode.LeaveRoom);
        pendingLeaves++;
        State = ClientState.Connected;
        return SendWritten(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Merges changed keys into the room's custom properties (null removes a key). Only the master client may;
    /// the change is reported here before this returns, and to every other participant by the server.
    /// </summary>
    public bool SetRoomProperties(PropertyTable changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (room is null || !IsMasterClient)
        {
            return false;
        }

        var copy = new PropertyTable(changes);
        if (!offlineMode)
        {
            writer.Reset();
            writer.WriteByte((byte)OperationCode.SetRoomProperties);
            writer.WriteTable(copy, CustomTypes);
            SendWritten(DeliveryMethod.ReliableOrdered);
        }

        room.Merge(copy);
        RoomPropertiesChanged?.Invoke(copy);
        return true;
    }

    /// <summary>Merges changed keys into this participant's properties; reported here at once and to the others by the server.</summary>
    public bool SetLocalPlayerProperties(PropertyTable changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var copy = new PropertyTable(changes);
        if (room is not null && !offlineMode)
        {
            writer.Reset();
            writer.WriteByte((byte)OperationCode.SetPlayerProperties);
            writer.WriteTable(copy, CustomTypes);
            SendWritten(DeliveryMethod.ReliableOrdered);
        }

        foreach (var (key, value) in copy)
        {
            if (value is null)
            {
                localParticipant.CustomProperties.Remove(key);
            }
            else
            {
                localParticipant.CustomProperties[key] = value;
            }
        }

        PlayerPropertiesChanged?.Invoke(localParticipant, copy);
        return true;
    }

    /// <summary>Raises a custom event in the room. To all, the sender gets it back like everyone (offline: at once).</summary>
    public bool RaiseEvent(byte code, object? content, EventReceivers receivers, bool reliable)
    {
        if (room is null)
        {
            return false;
        }

        if (offlineMode)
        {
            if (receivers != EventReceivers.Others)
            {
                EventReceived?.Invoke(code, content, localParticipant.ActorNumber);
            }

            return true;
        }

        writer.Reset();
        writer.WriteByte((byte)OperationCode.RaiseEvent);
        writer.WriteByte(code);
        writer.WriteByte((byte)receivers);
        writer.WriteValue(content, CustomTypes);
        return SendWritten(reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    /// <summary>
    /// Sends a remote call through a network view. A call to all, or addressed to this participant (the master
    /// client when this is it), runs here before this returns, through <see cref="RemoteCallReceived"/>.
    /// </summary>
    public bool RemoteCall(int viewId, string method, RpcTarget target, int targetActor, object?[]? arguments)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (room is null)
        {
            return false;
        }

        var args = arguments ?? Array.Empty<object?>();
        var runHere = RunsHere(target, targetActor);
        if (SendsOut(target, runHere))
        {
            WriteRemoteCallHeader(viewId, method, target, targetActor);
            writer.WriteValue(args, CustomTypes);
            SendWritten(DeliveryMethod.ReliableOrdered);
        }

        if (runHere)
        {
            RemoteCallReceived?.Invoke(new RemoteCallMessage(localParticipant.ActorNumber, viewId, target, method, args));
        }

        return true;
    }

    /// <summary>
    /// <see cref="RemoteCall(int, string, RpcTarget, int, object?[])"/> with two arguments, written as they are (the same
    /// bytes, without an array or boxes). A call to be run here is not raised through <see cref="RemoteCallReceived"/>:
    /// <paramref name="runHere"/> tells the caller to run it, with its arguments as they are.
    /// </summary>
    public bool RemoteCall<T1, T2>(int viewId, string method, RpcTarget target, int targetActor, T1 first, T2 second, out bool runHere)
    {
        ArgumentNullException.ThrowIfNull(method);
        runHere = false;
        if (room is null)
        {
            return false;
        }

        runHere = RunsHere(target, targetActor);
        if (SendsOut(target, runHere))
        {
            WriteRemoteCallHeader(viewId, method, target, targetActor);
            writer.WriteArrayHeader(2);
            writer.WriteValueOf(first, CustomTypes);
            writer.WriteValueOf(second, CustomTypes);
            SendWritten(DeliveryMethod.ReliableOrdered);
        }

        return true;
    }

    // A call to all, or addressed to this participant (the master client when this is it), runs here too.
    private bool RunsHere(RpcTarget target, int targetActor) => target switch
    {
        RpcTarget.All => true,
        RpcTarget.MasterClient => IsMasterClient,
        RpcTarget.Participant => targetActor == localParticipant.ActorNumber,
        _ => false,
    };

    // Offline nothing goes out, and a call that is for this participant alone stays here.
    private bool SendsOut(RpcTarget target, bool runHere) => !offlineMode && !(runHere && target != RpcTarget.All);

    private void WriteRemoteCallHeader(int viewId, string method, RpcTarget target, int targetActor)
    {
        writer.Reset();
        writer.WriteByte((byte)OperationCode.RemoteCall);
        writer.WriteInt32(viewId);
        writer.WriteByte((byte)target);
        writer.WriteInt32(targetActor);
        writer.WriteString(method);
    }

    /// <summary>
    /// Network-instantiates a template: the caller creates its own object from the returned message; everyone else
    /// (and every later joiner) gets <see cref="Instantiated"/>. Room-owned objects survive their creator; only the
    /// master client may make them. Null when not in a room, or room-owned when not master.
    /// </summary>
    public InstantiationMessage? Instantiate(string template, Vector3 position, Quaternion rotation, byte group,
        object?[]? data, bool roomOwned = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (room is null || (roomOwned && !IsMasterClient))
        {
            return null;
        }

        var self = localParticipant.ActorNumber;
        var viewId = AllocateViewId(self);
        if (viewId == 0)
        {
            Warn("All view ids of this participant are in use");
            return null;
        }

        var message = new InstantiationMessage(self, roomOwned ? 0 : self, viewId, group, template, position, rotation, data);
        if (!offlineMode)
        {
            writer.Reset();
            writer.WriteByte((byte)OperationCode.Instantiate);
            writer.WriteInt32(viewId);
            writer.WriteByte(roomOwned ? (byte)1 : (byte)0);
            writer.WriteByte(group);
            writer.WriteString(template);
            writer.WriteVector(position);
            writer.WriteRotation(rotation);
            writer.WriteValue(data, CustomTypes);
            SendWritten(DeliveryMethod.ReliableOrdered);
        }

        return message;
    }

    /// <summary>Network-destroys an object this participant controls; the caller removes its own copy.</summary>
    public bool Destroy(int viewId)
    {
        if (room is null)
        {
            return false;
        }

        ownViewIds.Remove(viewId);
        if (offlineMode)
        {
            return true;
        }

        writer.Reset();
        writer.WriteByte((byte)OperationCode.Destroy);
        writer.WriteInt32(viewId);
        return SendWritten(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Sends the observed state of an object this participant controls, unreliably, to the others.</summary>
    public bool SendStream(int viewId, ReadOnlySpan<byte> state)
    {
        if (room is null || offlineMode || state.Length > WireConstants.MaxStreamBytes)
        {
            return false;
        }

        writer.Reset();
        if (viewId <= 0)
        {
            return false;
        }

        writer.WriteByte((byte)OperationCode.Stream);
        writer.WriteVarInt(viewId);
        writer.WriteVarInt(state.Length);
        writer.WriteBytes(state);
        return SendWritten(DeliveryMethod.Unreliable);
    }

    /// <summary>
    /// Records the scene the master client loads, so the others and later joiners load it too; the caller loads it
    /// itself. False (nothing shared) when not the master client of a room.
    /// </summary>
    public bool ShareLoadedScene(string scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (room is null || !IsMasterClient)
        {
            return false;
        }

        room.Scene = scene;
        if (offlineMode)
        {
            return true;
        }

        writer.Reset();
        writer.WriteByte((byte)OperationCode.LoadScene);
        writer.WriteString(scene);
        return SendWritten(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>The next free id of this participant's range, skipping ids still in use; 0 when all are taken.</summary>
    private int AllocateViewId(int actor)
    {
        for (var tries = 1; tries < WireConstants.ViewIdsPerActor; tries++)
        {
            var viewId = actor * WireConstants.ViewIdsPerActor + nextViewSlot;
            nextViewSlot = nextViewSlot % (WireConstants.ViewIdsPerActor - 1) + 1;
            if (ownViewIds.Add(viewId))
            {
                return viewId;
            }
        }

        return 0;
    }

    private bool CanStartJoin() => State is ClientState.Connected or ClientState.InLobby;

    private bool BeginJoin(PendingJoin join)
    {
        stateBeforeJoin = State;
        State = ClientState.Joining;
        pendingJoin = join;

        // Cancelled while a redirect still connects: this join goes out once the connection is up.
        if (redirect is not null && peer?.ConnectionState != ConnectionState.Connected)
        {
            return true;
        }

        return SendWritten(DeliveryMethod.ReliableOrdered);
    }

    private void EnterOfflineRoom(string name, int maxPlayers, RoomOptions roomOptions, PropertyTable props, string[] keys)
    {
        var offline = new Room(name, maxPlayers, roomOptions.IsVisible, roomOptions.IsOpen, roomOptions.CleanupCacheOnLeave,
            props, keys, isOffline: true) { MasterClientId = 1 };
        localParticipant = new Participant(offline, 1, true, localProperties);
        offline.Add(localParticipant);
        room = offline;
        nextViewSlot = 1;
        ownViewIds.Clear();
    }
}
