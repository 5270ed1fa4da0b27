/*
 * Runs the room side of the server: lobby entry, creating, joining and leaving rooms, and the room
 * list. Requests arrive from Handle with the room gate held. CreateRoom, JoinRoom and
 * JoinRandomRoom run their checks first and then end in Enter, while LeaveRoom undoes that work
 * for both a leave request and a lost connection. A change to a room marks the list dirty, and a
 * later tick sends it through PushRoomList. Messages are built in the one shared writer, so each
 * must be sent before the next is begun. The room dictionary, the ordered list and the per-creator
 * counts must change together.
 */
using System.Diagnostics;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Server;

// Lobby, room list, create, join and leave.
public sealed partial class RoomServer
{
    /// <summary>
    /// Checked before the key array is allocated, because the count on the wire is 16 bits wide and
    /// could claim up to 65535 entries.
    /// </summary>
    private const int MaxLobbyKeys = 32;

    /// <summary>
    /// Answers at once instead of waiting for the next list push. Send resets the writer, so the
    /// list is written only after LobbyJoined has gone out. A session already in the lobby simply
    /// gets both messages again.
    /// </summary>
    private void JoinLobby(ClientSession session)
    {
        if (session.Room is not null)
        {
            Refuse(session, OperationCode.JoinLobby, "in a room");
            return;
        }

        session.InLobby = true;
        Send(session, EventCode.LobbyJoined);
        WriteRoomList();
        SendWritten(session, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Reads the whole message before judging it, so a malformed one throws while nothing has
    /// changed yet, and OnReceive counts it as malformed. Every refusal below likewise comes before
    /// the first change to shared state, so none of them has anything to undo.
    /// </summary>
    private void CreateRoom(ClientSession session, ref PacketReader reader)
    {
        var requested = reader.ReadString();
        int maxPlayers = reader.ReadByte();
        var flags = reader.ReadByte();
        var props = reader.ReadTable();
        int keyCount = reader.ReadUInt16();
        if (keyCount > MaxLobbyKeys)
        {
            throw new ProtocolException($"{keyCount} lobby keys exceed {MaxLobbyKeys}");
        }

        var keys = new string[keyCount];
        for (var i = 0; i < keyCount; i++)
        {
            keys[i] = reader.ReadRequiredString();
        }

        var playerProps = reader.ReadTable();
        reader.EnsureEnd();

        if (session.Room is not null)
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.AlreadyInRoom, "Already in a room");
            return;
        }

        if (rooms.Count >= options.MaxRooms)
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.TooManyRooms, "The server holds as many rooms as it may");
            return;
        }

        if (session.RoomsCreated >= options.MaxRoomsPerConnection)
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.TooManyRooms, $"This connection created {session.RoomsCreated} rooms that still exist");
            return;
        }

        // An address without rooms leaves fromAddress at 0. The value is used again below to store
        // the raised count, which holds because the room gate is kept throughout.
        roomsByAddress.TryGetValue(session.Address, out var fromAddress);
        if (fromAddress >= options.MaxRoomsPerAddress)
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.TooManyRooms, $"This address created {fromAddress} rooms that still exist");
            return;
        }

        if (requested is not null && RoomNames.Problem(requested) is { } badName)
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.InvalidOptions, badName);
            return;
        }

        if (requested is not null && rooms.ContainsKey(requested))
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.NameTaken, $"A room named {requested} exists");
            return;
        }

        var name = requested ?? NewRoomName();
        // A size of 0 or one over the limit is replaced, not refused. With a limit of 16, requests
        // for 0 and 40 both become 16, while 5 stays 5.
        if (maxPlayers == 0 || maxPlayers > options.MaxPlayersPerRoom)
        {
            maxPlayers = options.MaxPlayersPerRoom;
        }

        // Nulls go first, so keys without a value count neither towards the key limit nor towards
        // the byte sizes measured below.
        props = WithoutNulls(props);
        playerProps = WithoutNulls(playerProps);
        if (props.Count > options.MaxPropertyKeys || playerProps.Count > options.MaxPropertyKeys)
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.InvalidOptions, $"More than {options.MaxPropertyKeys} properties");
            return;
        }

        var roomBytes = sizes.Table(props);
        // Enter sends the name, the lobby keys and a scene string along with the properties, so
        // the bound covers more than the table. Only the table's own size is kept in
        // PropertyBytes.
        if (roomBytes + PropertySizes.String(name) + PropertySizes.String(null) + ServerRoom.LobbyKeysBytes(keys) > options.MaxRoomPropertyBytes)
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.InvalidOptions, $"Room properties take more than {options.MaxRoomPropertyBytes} bytes");
            return;
        }

        // These are the properties WriteRoomList repeats in this room's list entry, so they have a
        // bound of their own.
        if (sizes.Listed(props, keys) > options.MaxListedPropertyBytes)
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.InvalidOptions, $"Properties listed in the lobby take more than {options.MaxListedPropertyBytes} bytes");
            return;
        }

        var playerBytes = sizes.Table(playerProps);
        if (playerBytes > options.MaxPlayerPropertyBytes)
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.InvalidOptions, $"Player properties take more than {options.MaxPlayerPropertyBytes} bytes");
            return;
        }

        // Each of the three low bits becomes its own switch: flags of 5 pass true, false, true.
        // Creator is kept because ReleaseRoom must lower the counts of the session that made the
        // room, even if that session left long before.
        var room = new ServerRoom(name, maxPlayers, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, props, keys)
        {
            PropertyBytes = roomBytes,
            Creator = session,
        };
        // From here on the room exists and counts against its creator. Enter has to follow, since
        // a room is only taken down when its last participant leaves.
        session.RoomsCreated++;
        roomsByAddress[session.Address] = fromAddress + 1;
        rooms[name] = room;
        roomOrder.Add(room);
        Stats.RoomsCreated++;
        Stats.RoomCount = rooms.Count;
        logger.LogInformation("Room {Room} created by connection {Id} (max {Max} players)", name, session.ConnectionId, maxPlayers);
        Enter(session, room, playerProps, playerBytes, created: true);
    }

    /// <summary>
    /// Checks run from the cheapest to the room's remaining capacity. Visibility is not among them:
    /// a hidden room can still be joined by its exact name.
    /// </summary>
    private void JoinRoom(ClientSession session, string name, PropertyTable playerProps)
    {
        if (session.Room is not null)
        {
            Fail(session, OperationCode.JoinRoom, RoomFailure.AlreadyInRoom, "Already in a room");
            return;
        }

        // No room has such a name, and saying so would echo it into the log.
        if (RoomNames.Problem(name) is { } badName)
        {
            Fail(session, OperationCode.JoinRoom, RoomFailure.InvalidOptions, badName);
            return;
        }

        if (!rooms.TryGetValue(name, out var room))
        {
            Fail(session, OperationCode.JoinRoom, RoomFailure.RoomNotFound, $"No room named {name}");
            return;
        }

        if (!room.IsOpen)
        {
            Fail(session, OperationCode.JoinRoom, RoomFailure.RoomClosed, $"Room {name} is closed");
            return;
        }

        if (room.IsFull)
        {
            Fail(session, OperationCode.JoinRoom, RoomFailure.RoomFull, $"Room {name} is full");
            return;
        }

        playerProps = WithoutNulls(playerProps);
        var bytes = sizes.Table(playerProps);
        if (bytes > options.MaxPlayerPropertyBytes)
        {
            Fail(session, OperationCode.JoinRoom, RoomFailure.InvalidOptions, $"Player properties take more than {options.MaxPlayerPropertyBytes} bytes");
            return;
        }

        // A room with free places can still be refused here as full. The 4 bytes are the actor
        // number Enter writes before each property table: with a bound of 1000 and 900 in use, 96
        // bytes of properties just fit and 97 do not.
        if (!HasStateRoomFor(room, bytes))
        {
            Fail(session, OperationCode.JoinRoom, RoomFailure.RoomFull, $"Room {name} holds as many properties as it may");
            return;
        }

        Enter(session, room, playerProps, bytes, created: false);
    }

    /// <summary>Whether one more participant with properties of <paramref name="playerBytes"/> keeps the join message within its bound.</summary>
    private bool HasStateRoomFor(ServerRoom room, int playerBytes) =>
        room.StateBytes + 4 + playerBytes <= options.MaxRoomStateBytes;

    /// <summary>
    /// Takes the first room in creation order that is open, visible, not full and able to hold the
    /// player's properties, so older rooms fill before newer ones.
    /// </summary>
    private void JoinRandomRoom(ClientSession session, PropertyTable playerProps)
    {
        if (session.Room is not null)
        {
            Fail(session, OperationCode.JoinRandomRoom, RoomFailure.AlreadyInRoom, "Already in a room");
            return;
        }

        playerProps = WithoutNulls(playerProps);
        var bytes = sizes.Table(playerProps);
        if (bytes > options.MaxPlayerPropertyBytes)
        {
            Fail(session, OperationCode.JoinRandomRoom, RoomFailure.InvalidOptions, $"Player properties take more than {options.MaxPlayerPropertyBytes} bytes");
            return;
        }

        foreach (var room in roomOrder)
        {
            if (room.IsOpen && room.IsVisible && !room.IsFull && HasStateRoomFor(room, bytes))
            {
                Enter(session, room, playerProps, bytes, created: false);
                return;
            }
        }

        Fail(session, OperationCode.JoinRandomRoom, RoomFailure.NoMatchFound, "No open room with a free place");
    }

    /// <summary>
    /// Expects a session outside any room, with properties already stripped of nulls, measured and
    /// within bounds; nothing is checked again here. The newcomer gets the room's state, then its
    /// cached objects, and only then do the others hear of the arrival.
    /// </summary>
    private void Enter(ClientSession session, ServerRoom room, PropertyTable playerProps, int playerBytes, bool created)
    {
        // Stops the list pushes. LeaveRoom does not set this again, so a client must ask for the
        // lobby anew after leaving a room.
        session.InLobby = false;
        session.Properties = playerProps;
        session.PropertyBytes = playerBytes;
        // Comes before the message is written, which needs the new actor number and the room's
        // master and participants as they stand after the join.
        var actor = room.Add(session);
        logger.LogInformation("Connection {Id} joined room {Room} as actor {Actor}", session.ConnectionId, room.Name, actor);

        writer.Reset();
        writer.WriteByte((byte)EventCode.RoomJoined);
        writer.WriteBool(created);
        writer.WriteString(room.Name);
        writer.WriteByte((byte)room.MaxPlayers);
        // Packs three switches into one byte: a visible, open room without cleanup gives 1 + 2 =
        // 3.
        writer.WriteByte((byte)((room.IsVisible ? 1 : 0) | (room.IsOpen ? 2 : 0) | (room.CleanupOnLeave ? 4 : 0)));
        writer.WriteInt32(actor);
        writer.WriteInt32(room.MasterActor);
        writer.WriteTable(room.Properties, registry);
        writer.WriteUInt16((ushort)room.LobbyKeys.Length);
        foreach (var key in room.LobbyKeys)
        {
            writer.WriteString(key);
        }

        writer.WriteString(room.Scene);
        writer.WriteUInt16((ushort)room.Participants.Count);
        foreach (var p in room.Participants)
        {
            writer.WriteInt32(p.Actor);
            writer.WriteTable(p.Properties, registry);
        }

        SendWritten(session, DeliveryMethod.ReliableOrdered);

        // Reliable-ordered delivery puts the cache after the room it belongs to, in the order it was built.
        foreach (var viewId in room.ObjectOrder)
        {
            var cached = room.Objects[viewId].Message;
            SendBytes(session, cached, cached.Length, DeliveryMethod.ReliableOrdered);
        }

        // The newcomer is left out, as RoomJoined has already given it its own actor number.
        writer.Reset();
        writer.WriteByte((byte)EventCode.ParticipantEntered);
        writer.WriteInt32(actor);
        writer.WriteTable(playerProps, registry);
        SendToRoom(room, session, DeliveryMethod.ReliableOrdered);
        MarkRoomListDirty();
    }

    /// <summary>
    /// The session must be in a room; both callers check that. It is taken out of the participants
    /// before anything is sent, so the leaver receives none of the messages below.
    /// </summary>
    private void LeaveRoom(ClientSession session)
    {
        var room = session.Room!;
        // Kept before the session is cleared, because the object owners, the leave message and the
        // master check all compare or send the old number.
        var actor = session.Actor;
        room.Participants.Remove(session);
        session.Room = null;
        session.Actor = 0;
        logger.LogInformation("Connection {Id} (actor {Actor}) left room {Room}", session.ConnectionId, actor, room.Name);

        // Nobody is left to tell, so the room and its counts are dropped without a message.
        // Returning here also guarantees a first participant for the master choice below.
        if (room.Participants.Count == 0)
        {
            rooms.Remove(room.Name);
            roomOrder.Remove(room);
            ReleaseRoom(room);
            Stats.RoomCount = rooms.Count;
            logger.LogInformation("Room {Room} closed: nobody left", room.Name);
            MarkRoomListDirty();
            return;
        }

        if (room.CleanupOnLeave)
        {
            // Counts down so that removing an entry does not shift those still to be visited. The
            // others hear of each destroyed object before they hear that its owner left. Without
            // CleanupOnLeave the objects stay in the room.
            for (var i = room.ObjectOrder.Count - 1; i >= 0; i--)
            {
                var viewId = room.ObjectOrder[i];
                if (room.Objects[viewId].OwnerActor != actor)
                {
                    continue;
                }

                room.RemoveObject(viewId);
                writer.Reset();
                writer.WriteByte((byte)EventCode.Destroy);
                writer.WriteInt32(0);
                writer.WriteInt32(viewId);
                SendToRoom(room, null, DeliveryMethod.ReliableOrdered);
            }
        }

        writer.Reset();
        writer.WriteByte((byte)EventCode.ParticipantLeft);
        writer.WriteInt32(actor);
        SendToRoom(room, null, DeliveryMethod.ReliableOrdered);

        // With actors 1, 3 and 4, the departure of master 1 hands the role to 3, while the
        // departure of 3 changes nothing.
        if (room.MasterActor == actor)
        {
            // Participants are kept in actor order, so the first is the lowest remaining actor.
            room.MasterActor = room.Participants[0].Actor;
            logger.LogInformation("Room {Room}: master client is now actor {Actor}", room.Name, room.MasterActor);
            writer.Reset();
            writer.WriteByte((byte)EventCode.MasterSwitched);
            writer.WriteInt32(room.MasterActor);
            SendToRoom(room, null, DeliveryMethod.ReliableOrdered);
        }

        MarkRoomListDirty();
    }

    /// <summary>
    /// Unlike Refuse, it sends a failure code beside the text and replies each time, without the
    /// once-a-second limit and without counting a refusal. It overwrites whatever the writer held.
    /// </summary>
    private void Fail(ClientSession session, OperationCode op, RoomFailure failure, string message)
    {
        logger.LogInformation("Refused {Operation} from connection {Id}: {Message}", op, session.ConnectionId, message);
        writer.Reset();
        writer.WriteByte((byte)EventCode.OperationFailed);
        writer.WriteByte((byte)op);
        writer.WriteUInt16((ushort)failure);
        writer.WriteString(message);
        SendWritten(session, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>The lobby hears of the change on the next tick that is due; wakes the tick thread to count from now.</summary>
    private void MarkRoomListDirty()
    {
        // Only the first change since the last push wakes the tick thread; later ones are covered
        // by the same pending push.
        if (!roomListDirty)
        {
            roomListDirty = true;
            Wake();
        }
    }

    /// <summary>
    /// Called from the tick once the list is dirty and its interval has passed. The timestamp taken
    /// here starts the next interval.
    /// </summary>
    private void PushRoomList()
    {
        roomListDirty = false;
        lastRoomListTicks = Stopwatch.GetTimestamp();
        var written = false;
        foreach (var session in sessions.Values)
        {
            if (!session.InLobby || session.Room is not null)
            {
                continue;
            }

            // Written at most once, and not at all when nobody is in the lobby. The same bytes
            // serve each session because sending leaves the writer untouched; even dropping a slow
            // client uses a separate writer, and its disconnection is queued, so the sessions do
            // not change during the loop.
            if (!written)
            {
                WriteRoomList();
                written = true;
            }

            SendWritten(session, DeliveryMethod.ReliableOrdered);
        }
    }

    /// <summary>
    /// Leaves the finished message in the writer for the caller to send.
    /// </summary>
    private void WriteRoomList()
    {
        writer.Reset();
        writer.WriteByte((byte)EventCode.RoomList);
        // The count is known only after the loop, so a zero holds its place and is patched at the
        // end.
        var countAt = writer.Length;
        writer.WriteUInt16(0);
        var count = 0;
        var lobbyProps = new PropertyTable();
        foreach (var room in roomOrder)
        {
            if (!room.IsVisible)
            {
                continue;
            }

            if (count == options.MaxListedRooms)
            {
                break;
            }

            var entryStart = writer.Length;
            writer.WriteString(room.Name);
            writer.WriteByte((byte)room.Participants.Count);
            writer.WriteByte((byte)room.MaxPlayers);
            writer.WriteBool(room.IsOpen);
            // One table is reused for all entries, so it must be emptied or a room would show the
            // properties of the one before. Lobby keys the room has no value for are left out.
            lobbyProps.Clear();
            foreach (var key in room.LobbyKeys)
            {
                if (room.Properties.TryGetValue(key, out var value))
                {
                    lobbyProps[key] = value;
                }
            }

            writer.WriteTable(lobbyProps, registry);

            // The list is sent as one message: the rooms that fit are a first page, the rest can be joined by name or at random.
            if (writer.Length > options.MaxRoomListBytes)
            {
                // Cuts off the entry that went over, before it is counted. With a bound of 1000,
                // an entry running from 980 to 1010 is cut back to 980 and the list ends there,
                // even if a later room would have been small enough.
                writer.Truncate(entryStart);
                break;
            }

            count++;
        }

        writer.PatchUInt16(countAt, (ushort)count);
    }

    /// <summary>
    /// Undoes the two counts CreateRoom raised, charging the creator and not whoever left last. An
    /// address going from 3 to 2 keeps its entry; one going from 1 to 0 loses it, so the dictionary
    /// holds only addresses with rooms.
    /// </summary>
    private void ReleaseRoom(ServerRoom room)
    {
        var creator = room.Creator!;
        creator.RoomsCreated--;
        var left = roomsByAddress[creator.Address] - 1;
        if (left == 0)
        {
            roomsByAddress.Remove(creator.Address);
        }
        else
        {
            roomsByAddress[creator.Address] = left;
        }
    }

    /// <summary>
    /// Takes the first 12 of a GUID's 32 hex digits and draws again while the name is in use. The
    /// gate is held, so the name is still free when CreateRoom stores the room.
    /// </summary>
    private string NewRoomName()
    {
        string name;
        do
        {
            name = Guid.NewGuid().ToString("N")[..12];
        }
        while (rooms.ContainsKey(name));

        return name;
    }

    /// <summary>
    /// Changes the table it is given and returns that same instance, so the caller's table loses
    /// its null entries too.
    /// </summary>
    private static PropertyTable WithoutNulls(PropertyTable table)
    {
        foreach (var (key, value) in table)
        {
            if (value is null)
            {
                table.Remove(key);
            }
        }

        return table;
    }
}
