/*
 * Turns one inbox entry at a time into changes of client state and events for the owner. Dispatch
 * offers connects and disconnects to the redirect hooks first and hands other entries to
 * HandleMessage, which routes them by their leading code byte. The handlers share State, room,
 * pendingJoin and pendingLeaves: while a leave is unanswered, room traffic and join answers are
 * read but not acted on. State is updated before the matching event is raised, so a handler sees
 * the new situation and can call back into the client.
 */
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Client;

// Handing out what arrived, one entry at a time, on the owner's frame.
public sealed partial class RoomClient
{
    /// <summary>
    /// A redirect hook that returns true has already dealt with the entry, so the ordinary handling
    /// is skipped. An entry that is neither a connect nor a disconnect falls out of the switch and
    /// is parsed as a message.
    /// </summary>
    private void Dispatch(in Inbox.Entry entry)
    {
        switch (entry.Kind)
        {
            case Inbox.EntryKind.Connected:
                if (OnRedirectConnected())
                {
                    return;
                }

                if (State != ClientState.Connecting)
                {
                    return;
                }

                State = ClientState.Connected;
                Connected?.Invoke();
                if (AutoJoinLobby)
                {
                    JoinLobby();
                }

                return;
            case Inbox.EntryKind.Disconnected:
            {
                // Losing a redirect's connection first sends the client back to its home server,
                // and the hook returns true. If the way back is lost too, the hook clears the
                // redirect and returns false, and the normal teardown below runs.
                if (OnRedirectDisconnected(entry))
                {
                    return;
                }

                pendingJoin = null;
                // Taken before State is overwritten, because it decides between ConnectFailed and
                // Disconnected further down.
                var wasConnecting = State == ClientState.Connecting;
                State = ClientState.Disconnected;
                room = null;
                // No answer to a leave can arrive over a lost connection. A count left at 1 would
                // make the next connection's room join look stale, and ReadRoomJoined would ignore
                // it.
                pendingLeaves = 0;
                ResetLocalParticipant();
                // Only records that the network is to be stopped. It is set ahead of the events,
                // so it holds even if a handler throws.
                stopNetPending = true;
                if (wasConnecting)
                {
                    ConnectFailed?.Invoke(entry.Cause, entry.Text ?? string.Empty);
                }
                else
                {
                    Disconnected?.Invoke(entry.Cause, entry.Text ?? string.Empty);
                }

                return;
            }
        }

        // One malformed message is counted and dropped while the connection goes on. Owner events
        // are raised inside this block too, and an exception of another type from a handler passes
        // through to the caller.
        try
        {
            HandleMessage(inbox.Bytes(entry));
        }
        catch (ProtocolException e)
        {
            MalformedMessages++;
            Warn("Dropped a malformed message from the server: " + e.Message);
        }
    }

    /// <summary>
    /// Indexed by the raw code byte, so 256 slots cover unknown codes as well. The length is added
    /// before the body is parsed, so stale messages and those with a malformed body count too.
    /// </summary>
    private readonly long[] messageBytesByCode = new long[256];

    // Read even when stale: a method name it teaches is needed for the calls after it.
    private void ReadRemoteCall(ref PacketReader reader)
    {
        var sender = reader.ReadVarInt();
        var viewId = reader.ReadVarInt();
        var target = (RpcTarget)reader.ReadByte();
        var method = methodNamesReceived.Read(ref reader);
        var args = reader.ReadArrayOrNull() ?? Array.Empty<object?>();
        reader.EnsureEnd();
        // HandleMessage routes remote calls ahead of its own stale check, so the same test is
        // repeated here, after the read.
        if (room is not null && pendingLeaves == 0)
        {
            RemoteCallReceived?.Invoke(new RemoteCallMessage(sender, viewId, target, method, args));
        }
    }

    /// <summary>
    /// Works in stages: messages that need no current room, then remote calls, then room events
    /// behind the stale check. An unknown code therefore reaches the throwing default only while a
    /// room is held and no leave is pending; otherwise it is dropped silently.
    /// </summary>
    private void HandleMessage(ReadOnlySpan<byte> message)
    {
        var reader = new PacketReader(message, limits, CustomTypes);
        var code = (EventCode)reader.ReadByte();
        messageBytesByCode[(byte)code] += message.Length;
        switch (code)
        {
            case EventCode.LobbyJoined:
                reader.EnsureEnd();
                // The lobby join sent quietly during a redirect does not set JoiningLobby, so its
                // answer ends here without an event.
                if (State == ClientState.JoiningLobby)
                {
                    State = ClientState.InLobby;
                    LobbyJoined?.Invoke();
                }

                return;
            case EventCode.RoomList:
                ReadRoomList(ref reader);
                return;
            case EventCode.RoomJoined:
                ReadRoomJoined(ref reader);
                return;
            case EventCode.OperationFailed:
                ReadFailure(ref reader);
                return;
            case EventCode.Redirect:
                ReadRedirect(ref reader);
                return;
            case EventCode.LeftRoom:
                reader.EnsureEnd();
                // Each answer settles one leave. With two pending, the first brings the count to 1
                // and room messages stay stale; the second brings it to 0 and may send the client
                // back to the lobby.
                if (pendingLeaves > 0)
                {
                    pendingLeaves--;
                    LeftRoom?.Invoke();
                    RejoinLobbyAfterLeaves();
                }

                return;
            case EventCode.Refused:
            {
                var op = (OperationCode)reader.ReadByte();
                var reason = reader.ReadString() ?? string.Empty;
                reader.EnsureEnd();

                // The leave of a cancelled join that the server had failed anyway: there was no room to leave.
                if (op == OperationCode.LeaveRoom && pendingLeaves > 0)
                {
                    // Settles the leave like a normal answer, but raises no LeftRoom.
                    pendingLeaves--;
                    RejoinLobbyAfterLeaves();
                    return;
                }

                OperationRefused?.Invoke(op, reason);
                return;
            }
        }

        if (code == EventCode.RemoteCall)
        {
            ReadRemoteCall(ref reader);
            return;
        }

        // What follows belongs to a room; anything still arriving for a room this client has left is stale.
        if (room is null || pendingLeaves > 0)
        {
            return;
        }

        switch (code)
        {
            case EventCode.ParticipantEntered:
            {
                var actor = reader.ReadInt32();
                var props = reader.ReadTable();
                reader.EnsureEnd();
                var participant = new Participant(room, actor, false, props);
                room.Add(participant);
                ParticipantEntered?.Invoke(participant);
                return;
            }

            case EventCode.ParticipantLeft:
            {
                var actor = reader.ReadInt32();
                reader.EnsureEnd();
                // Looked up before the removal, so the event can still carry the participant.
                var participant = room.GetParticipant(actor);
                if (participant is not null && room.Remove(actor))
                {
                    ParticipantLeft?.Invoke(participant);
                }

                return;
            }

            case EventCode.MasterSwitched:
            {
                var actor = reader.ReadInt32();
                reader.EnsureEnd();
                // The id is stored even if no such participant is known; only the event depends on
                // the lookup.
                room.MasterClientId = actor;
                if (room.GetParticipant(actor) is { } master)
                {
                    MasterSwitched?.Invoke(master);
                }

                return;
            }

            case EventCode.RoomPropertiesChanged:
            {
                // The value is not used, but it must be consumed for the table after it to be read
                // from the right position.
                reader.ReadInt32();
                var changes = reader.ReadTable();
                reader.EnsureEnd();
                room.Merge(changes);
                RoomPropertiesChanged?.Invoke(changes);
                return;
            }

            case EventCode.PlayerPropertiesChanged:
            {
                var actor = reader.ReadInt32();
                var changes = reader.ReadTable();
                reader.EnsureEnd();
                if (room.GetParticipant(actor) is { } participant)
                {
                    // A null value means removal: changes of a = null and b = 2 drop a and set b.
                    // The event passes the changes as received, nulls included.
                    foreach (var (key, value) in changes)
                    {
                        if (value is null)
                        {
                            participant.CustomProperties.Remove(key);
                        }
                        else
                        {
                            participant.CustomProperties[key] = value;
                        }
                    }

                    PlayerPropertiesChanged?.Invoke(participant, changes);
                }

                return;
            }

            case EventCode.CustomEvent:
            {
                var sender = reader.ReadInt32();
                var eventCode = reader.ReadByte();
                var content = reader.ReadValue();
                reader.EnsureEnd();
                EventReceived?.Invoke(eventCode, content, sender);
                return;
            }

            case EventCode.Instantiate:
            {
                var creator = reader.ReadInt32();
                var owner = reader.ReadInt32();
                var viewId = reader.ReadInt32();
                var group = reader.ReadByte();
                var template = reader.ReadRequiredString();
                var position = reader.ReadVector();
                var rotation = reader.ReadRotation();
                var data = reader.ReadArrayOrNull();
                reader.EnsureEnd();
                Instantiated?.Invoke(new InstantiationMessage(creator, owner, viewId, group, template, position, rotation, data));
                return;
            }

            case EventCode.Destroy:
            {
                var sender = reader.ReadInt32();
                var viewId = reader.ReadInt32();
                reader.EnsureEnd();
                ownViewIds.Remove(viewId);
                Destroyed?.Invoke(viewId, sender);
                return;
            }

            case EventCode.Stream:
            {
                var sender = reader.ReadVarInt();
                var viewId = reader.ReadVarInt();
                var state = ReadStreamState(ref reader);
                reader.EnsureEnd();
                // The state is passed as a span, which a handler cannot store; it must copy the
                // bytes it wants to keep.
                StreamReceived?.Invoke(sender, viewId, state);
                return;
            }

            case EventCode.SceneChanged:
            {
                var scene = reader.ReadRequiredString();
                reader.EnsureEnd();
                room.Scene = scene;
                SceneChangeRequested?.Invoke(scene);
                return;
            }

            default:
                throw new ProtocolException($"unknown event code {(byte)code}");
        }
    }

    /// <summary>
    /// The length prefix is checked before the bytes are taken; a length equal to the maximum still
    /// passes.
    /// </summary>
    internal static ReadOnlySpan<byte> ReadStreamState(ref PacketReader reader)
    {
        var length = reader.ReadVarInt();
        if (length > WireConstants.MaxStreamBytes)
        {
            throw new ProtocolException($"streamed state of {length} bytes exceeds {WireConstants.MaxStreamBytes}");
        }

        return reader.ReadBytes(length);
    }

    private void ReadRoomList(ref PacketReader reader)
    {
        int count = reader.ReadUInt16();
        var list = new List<RoomInfo>(count);
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadRequiredString();
            int players = reader.ReadByte();
            int max = reader.ReadByte();
            var open = reader.ReadBool();
            var props = reader.ReadTable();
            list.Add(new RoomInfo(name, players, max, open, props));
        }

        reader.EnsureEnd();
        // The finished list replaces the old one whole, so a message that fails to parse leaves
        // the previous list in place.
        roomList = list;
        RoomListUpdated?.Invoke();
    }

    /// <summary>
    /// Builds the room aside from the complete message and makes it current only once the local
    /// participant is found and the join is still wanted.
    /// </summary>
    private void ReadRoomJoined(ref PacketReader reader)
    {
        var created = reader.ReadBool();
        var name = reader.ReadRequiredString();
        int max = reader.ReadByte();
        var flags = reader.ReadByte();
        var localActor = reader.ReadInt32();
        var masterActor = reader.ReadInt32();
        var props = reader.ReadTable();
        int keyCount = reader.ReadUInt16();
        // Checked before the array is allocated from a count the server supplied.
        if (keyCount > limits.MaxArrayLength)
        {
            throw new ProtocolException("too many lobby keys");
        }

        var keys = new string[keyCount];
        for (var i = 0; i < keyCount; i++)
        {
            keys[i] = reader.ReadRequiredString();
        }

        var scene = reader.ReadString();
        int count = reader.ReadUInt16();
        // The three lowest flag bits become three separate booleans: flags of 5 give true, false,
        // true.
        var joined = new Room(name, max, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, props, keys, isOffline: false)
        {
            MasterClientId = masterActor,
            Scene = scene,
        };
        Participant? local = null;
        for (var i = 0; i < count; i++)
        {
            var actor = reader.ReadInt32();
            var playerProps = reader.ReadTable();
            Participant participant;
            if (actor == localActor)
            {
                // The local properties stay this client's own table, so later local changes land in it.
                foreach (var (key, value) in playerProps)
                {
                    // Values from the server win for the keys they name; other local keys stay.
                    localProperties[key] = value;
                }

                participant = local = new Participant(joined, actor, true, localProperties);
            }
            else
            {
                participant = new Participant(joined, actor, false, playerProps);
            }

            joined.Add(participant);
        }

        reader.EnsureEnd();
        if (local is null)
        {
            throw new ProtocolException("room joined without the local participant");
        }

        // The answer to a join cancelled in the meantime must not put the client into that room.
        if (pendingLeaves > 0 || State != ClientState.Joining)
        {
            return;
        }

        // The join is settled, so the redirect must be forgotten: if it stayed set, a later
        // disconnect would be taken for a failed redirect and send the client home.
        ResetRedirect();
        room = joined;
        localParticipant = local;
        // View slots and owned ids apply to one room, so both start afresh here.
        nextViewSlot = 1;
        ownViewIds.Clear();
        State = ClientState.InRoom;
        // A creator gets both events, RoomCreated first.
        if (created)
        {
            RoomCreated?.Invoke();
        }

        RoomJoined?.Invoke();
    }

    /// <summary>
    /// Called after each settled leave but acts only on the last. The State test keeps it from
    /// disturbing something a LeftRoom handler has already started.
    /// </summary>
    private void RejoinLobbyAfterLeaves()
    {
        if (pendingLeaves == 0 && State == ClientState.Connected && AutoJoinLobby)
        {
            JoinLobby();
        }
    }

    private void ReadFailure(ref PacketReader reader)
    {
        var op = (OperationCode)reader.ReadByte();
        // The 16 bits are reinterpreted as signed, so 65535 on the wire becomes -1.
        var failure = (RoomFailure)(short)reader.ReadUInt16();
        var message = reader.ReadString() ?? string.Empty;
        reader.EnsureEnd();

        // A failure that arrives before a pending leave's answer belongs to a join cancelled before that leave.
        if (pendingLeaves > 0 || State != ClientState.Joining)
        {
            return;
        }

        // A join asked again on another server is reported as what the owner asked for (a random join, say).
        var asked = pendingJoin?.OriginalOperation ?? op;
        // Clears pendingJoin, so the original operation has to be read before this. State goes
        // back to its value before the join ahead of the failure event.
        ResetRedirect();
        State = stateBeforeJoin;
        RaiseJoinFailed(asked, failure, message);
    }
}
