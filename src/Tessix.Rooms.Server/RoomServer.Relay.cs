/*
 * Handles what a client does inside its room. Each handler reads its message to the end, checks
 * membership, rights and limits, changes the room where needed, then builds one event and sends it
 * on. Malformed input throws ProtocolException, while a well-formed request that is not allowed
 * goes to Refuse and changes nothing. The handlers share one writer, so an event must be sent, or
 * copied, before the next Reset. Property tables are decoded and written again; event content,
 * call arguments, instantiation data and streamed state are forwarded as slices of the incoming
 * message.
 */
using LiteNetLib;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Server;

// Properties, events, remote calls, networked objects, streaming and scene synchronisation: checked, stamped with
// the real sender and passed on. Values are checked for form and relayed as the exact bytes that came in.
public sealed partial class RoomServer
{
    /// <summary>
    /// Merges a table of changes into the room's properties, where a null value removes its key.
    /// Every limit is tested against the result the merge would have, before anything is stored, so
    /// a refused change leaves the room as it was.
    /// </summary>
    private void SetRoomProperties(ClientSession session, ref PacketReader reader)
    {
        var changes = reader.ReadTable();
        reader.EnsureEnd();
        var room = session.Room;
        if (room is null)
        {
            Refuse(session, OperationCode.SetRoomProperties, "not in a room");
            return;
        }

        if (!room.IsMaster(session))
        {
            Refuse(session, OperationCode.SetRoomProperties, "only the master client sets room properties");
            return;
        }

        if (ServerRoom.CountAfterMerge(room.Properties, changes) > options.MaxPropertyKeys)
        {
            Refuse(session, OperationCode.SetRoomProperties, $"a room holds at most {options.MaxPropertyKeys} properties");
            return;
        }

        // Only the changed keys are measured: with 100 bytes now, replacing a 20-byte entry by one
        // of 26 gives 106, and the growth of 6 is what RoomBytesProblem is asked about. Removing a
        // key gives a negative growth.
        var bytes = sizes.AfterMerge(room.Properties, room.PropertyBytes, changes);
        if (RoomBytesProblem(room, bytes - room.PropertyBytes) is { } problem)
        {
            Refuse(session, OperationCode.SetRoomProperties, problem);
            return;
        }

        // The merge has not happened yet, so the pending changes are passed along and take
        // precedence over the stored values of the lobby keys.
        if (sizes.Listed(room.Properties, room.LobbyKeys, changes) > options.MaxListedPropertyBytes)
        {
            Refuse(session, OperationCode.SetRoomProperties, $"properties listed in the lobby would take more than {options.MaxListedPropertyBytes} bytes");
            return;
        }

        // The stored size must change together with the table, because the next AfterMerge starts
        // from it instead of measuring the whole table again.
        room.PropertyBytes = bytes;
        if (room.Merge(changes))
        {
            MarkRoomListDirty();
        }

        // The setter has already applied and reported its change; the others hear it from here.
        writer.Reset();
        writer.WriteByte((byte)EventCode.RoomPropertiesChanged);
        writer.WriteInt32(session.Actor);
        writer.WriteTable(changes, registry);
        SendToRoom(room, session, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Changes the sender's own properties only: the message names no actor, and the event carries
    /// the session's number. That is why no master check is needed, unlike for room properties.
    /// </summary>
    private void SetPlayerProperties(ClientSession session, ref PacketReader reader)
    {
        var changes = reader.ReadTable();
        reader.EnsureEnd();
        var room = session.Room;
        if (room is null)
        {
            Refuse(session, OperationCode.SetPlayerProperties, "not in a room");
            return;
        }

        if (ServerRoom.CountAfterMerge(session.Properties, changes) > options.MaxPropertyKeys)
        {
            Refuse(session, OperationCode.SetPlayerProperties, $"a participant holds at most {options.MaxPropertyKeys} properties");
            return;
        }

        var bytes = sizes.AfterMerge(session.Properties, session.PropertyBytes, changes);
        if (bytes > options.MaxPlayerPropertyBytes)
        {
            Refuse(session, OperationCode.SetPlayerProperties, $"a participant's properties would take more than {options.MaxPlayerPropertyBytes} bytes");
            return;
        }

        // The participant's old bytes are taken off before the new ones count, or they would be
        // charged twice: a state of 5000 with 300 old and 450 new bytes is tested as 5150.
        if (room.StateBytes + bytes - session.PropertyBytes > options.MaxRoomStateBytes)
        {
            Refuse(session, OperationCode.SetPlayerProperties, $"the room's properties would take more than {options.MaxRoomStateBytes} bytes");
            return;
        }

        session.PropertyBytes = bytes;

        // Null removes a key here just as AfterMerge assumed when it measured; if the two rules
        // differed, PropertyBytes would drift from the real table.
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                session.Properties.Remove(key);
            }
            else
            {
                session.Properties[key] = value;
            }
        }

        writer.Reset();
        writer.WriteByte((byte)EventCode.PlayerPropertiesChanged);
        writer.WriteInt32(session.Actor);
        writer.WriteTable(changes, registry);
        SendToRoom(room, session, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Passes a custom event on without keeping anything in the room. The content is opaque to the
    /// server, and the delivery method the caller gives is used for the receivers too.
    /// </summary>
    private void RaiseEvent(ClientSession session, ref PacketReader reader, DeliveryMethod delivery)
    {
        var code = reader.ReadByte();
        var receivers = (EventReceivers)reader.ReadByte();
        var contentStart = reader.Position;
        // Skipping walks over the value to find its end without building it; the slice then covers
        // exactly the bytes walked over.
        reader.SkipValue();
        var content = reader.Slice(contentStart);
        reader.EnsureEnd();
        var room = session.Room;
        if (room is null)
        {
            Refuse(session, OperationCode.RaiseEvent, "not in a room");
            return;
        }

        writer.Reset();
        writer.WriteByte((byte)EventCode.CustomEvent);
        writer.WriteInt32(session.Actor);
        writer.WriteByte(code);
        writer.WriteBytes(content);
        switch (receivers)
        {
            case EventReceivers.All:
                // With no session to leave out, the sender gets its own event back. RemoteCall
                // treats its All target differently and leaves the sender out.
                SendToRoom(room, null, delivery);
                break;
            case EventReceivers.Others:
                SendToRoom(room, session, delivery);
                break;
            case EventReceivers.MasterClient:
                // MasterActor must name a current participant, since the result of the lookup is
                // used without a null check.
                SendWritten(room.Find(room.MasterActor)!, delivery);
                break;
            default:
                throw new ProtocolException($"unknown receivers {(byte)receivers}");
        }
    }

    /// <summary>
    /// Checks a call's form first, then whether its view exists, and only then picks receivers. The
    /// target actor is read for every call, as the layout is fixed, but matters only for
    /// RpcTarget.Participant.
    /// </summary>
    private void RemoteCall(ClientSession session, ref PacketReader reader, DeliveryMethod delivery)
    {
        var viewId = reader.ReadInt32();
        var target = (RpcTarget)reader.ReadByte();
        var targetActor = reader.ReadInt32();
        var methodStart = reader.Position;
        reader.SkipString();
        // Drops the two-byte length in front of the text: "Fire" takes 6 bytes on the wire and
        // leaves 4 here. Lengths below are therefore in UTF-8 bytes, not characters, and an empty
        // name leaves 0.
        var method = reader.Slice(methodStart)[2..];
        var argsStart = reader.Position;
        reader.SkipValue();
        var args = reader.Slice(argsStart);
        reader.EnsureEnd();
        if (method.Length == 0 || method.Length > WireConstants.MaxMethodNameLength)
        {
            throw new ProtocolException("bad method name");
        }

        // A value begins with its tag byte, so its kind can be checked without decoding it. Null
        // stands for a call without arguments.
        if (args[0] != (byte)ValueTag.Null && args[0] != (byte)ValueTag.ObjectArray)
        {
            throw new ProtocolException("remote-call arguments must be an array");
        }

        var room = session.Room;
        if (room is null)
        {
            Refuse(session, OperationCode.RemoteCall, "not in a room");
            return;
        }

        // A call on a view nobody created would reach every client for nothing (each drops it): stop it here.
        if (!room.Objects.ContainsKey(viewId) && !IsSceneView(viewId))
        {
            Refuse(session, OperationCode.RemoteCall, $"no object with view id {viewId}");
            return;
        }

        switch (target)
        {
            // The sender ran a call to all itself, at once; the server only tells the others.
            case RpcTarget.All:
            case RpcTarget.Others:
                foreach (var p in room.Participants)
                {
                    if (p != session)
                    {
                        RelayRemoteCall(p, session.Actor, viewId, target, method, args, delivery);
                    }
                }

                break;
            case RpcTarget.MasterClient:
                RelayRemoteCall(room.Find(room.MasterActor)!, session.Actor, viewId, target, method, args, delivery);
                break;
            case RpcTarget.Participant:
                // A target that has just left is no fault of the sender: the call simply has nobody to reach.
                if (room.Find(targetActor) is { } receiver)
                {
                    RelayRemoteCall(receiver, session.Actor, viewId, target, method, args, delivery);
                }

                break;
            default:
                throw new ProtocolException($"unknown remote-call target {(byte)target}");
        }
    }

    // Written for each receiver: a method it has been taught goes as its number.
    private void RelayRemoteCall(ClientSession receiver, int sender, int viewId, RpcTarget target, ReadOnlySpan<byte> method,
        ReadOnlySpan<byte> args, DeliveryMethod delivery)
    {
        writer.Reset();
        writer.WriteByte((byte)EventCode.RemoteCall);
        writer.WriteVarInt(sender);
        writer.WriteVarInt(viewId);
        writer.WriteByte((byte)target);
        // The last argument tells the name table whether this message is reliable and ordered.
        // What Write emits depends on the receiver, so the message is rebuilt for each one and
        // cannot go through SendToRoom.
        receiver.MethodNamesSent.Write(writer, method, delivery == DeliveryMethod.ReliableOrdered);
        writer.WriteBytes(args);
        SendWritten(receiver, delivery);
    }

    /// <summary>
    /// Creates a networked object under a view id the client picked, keeps the resulting event in
    /// the room and sends it to the others. The id's range, its uniqueness, the right to make room
    /// objects and the room's limits are all checked before the object is added.
    /// </summary>
    private void Instantiate(ClientSession session, ref PacketReader reader)
    {
        var viewId = reader.ReadInt32();
        var flags = reader.ReadByte();
        var group = reader.ReadByte();
        var template = reader.ReadRequiredString();
        var position = reader.ReadVector();
        var rotation = reader.ReadRotation();
        var dataStart = reader.Position;
        reader.SkipValue();
        var data = reader.Slice(dataStart);
        reader.EnsureEnd();
        if (data[0] != (byte)ValueTag.Null && data[0] != (byte)ValueTag.ObjectArray)
        {
            throw new ProtocolException("instantiation data must be an array");
        }

        var room = session.Room;
        if (room is null)
        {
            Refuse(session, OperationCode.Instantiate, "not in a room");
            return;
        }

        if (template.Length == 0 || template.Length > WireConstants.MaxTemplateNameLength)
        {
            Refuse(session, OperationCode.Instantiate, "bad template name");
            return;
        }

        // Dividing gives the actor an id belongs to. If ViewIdsPerActor were 1000, actor 3 could
        // use 3001 to 3999; 3000 is refused because its remainder is 0, and 4001 because it falls
        // to actor 4.
        if (viewId / WireConstants.ViewIdsPerActor != session.Actor || viewId % WireConstants.ViewIdsPerActor == 0)
        {
            Refuse(session, OperationCode.Instantiate, $"view id {viewId} is not in actor {session.Actor}'s range");
            return;
        }

        if (room.Objects.ContainsKey(viewId))
        {
            Refuse(session, OperationCode.Instantiate, $"view id {viewId} is in use");
            return;
        }

        // Bit 0 of the flags asks for an object owned by the room instead of by its creator.
        var roomOwned = (flags & 1) != 0;
        if (roomOwned && !room.IsMaster(session))
        {
            Refuse(session, OperationCode.Instantiate, "only the master client creates room objects");
            return;
        }

        // The 8 is what the kept event adds to the request's fields: an event code (1) and the
        // sender's and owner's numbers (4 each), less the flags byte (1), which is not passed on.
        if (room.Objects.Count >= options.MaxCachedObjects || room.CachedBytes + reader.Position + 8 > options.MaxCachedBytesPerRoom)
        {
            Refuse(session, OperationCode.Instantiate, "the room holds as many objects as it may");
            return;
        }

        // Owner 0 stands for the room, and MayControl then gives control to whoever is master at
        // the time, not to the actor who created the object.
        var owner = roomOwned ? 0 : session.Actor;
        writer.Reset();
        writer.WriteByte((byte)EventCode.Instantiate);
        writer.WriteInt32(session.Actor);
        writer.WriteInt32(owner);
        writer.WriteInt32(viewId);
        writer.WriteByte(group);
        writer.WriteString(template);
        writer.WriteVector(position);
        writer.WriteRotation(rotation);
        writer.WriteBytes(data);
        // The bytes are copied because the shared writer is overwritten by the next message, while
        // the cached object must keep its event.
        room.AddObject(new CachedInstantiation(viewId, owner, writer.Written.ToArray()));
        SendToRoom(room, session, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Removes a cached object and tells the others. Scene views pass only if they have an entry in
    /// Objects, as there is no fallback to IsSceneView here, unlike in Stream and RemoteCall.
    /// </summary>
    private void Destroy(ClientSession session, ref PacketReader reader)
    {
        var viewId = reader.ReadInt32();
        reader.EnsureEnd();
        var room = session.Room;
        if (room is null)
        {
            Refuse(session, OperationCode.Destroy, "not in a room");
            return;
        }

        if (!room.Objects.TryGetValue(viewId, out var cached))
        {
            Refuse(session, OperationCode.Destroy, $"no object with view id {viewId}");
            return;
        }

        if (!MayControl(room, session, cached.OwnerActor))
        {
            Refuse(session, OperationCode.Destroy, $"view {viewId} belongs to actor {cached.OwnerActor}");
            return;
        }

        // Once the entry is gone, later calls and streamed state for this view are refused, and
        // its id can be used again.
        room.RemoveObject(viewId);
        writer.Reset();
        writer.WriteByte((byte)EventCode.Destroy);
        writer.WriteInt32(session.Actor);
        writer.WriteInt32(viewId);
        SendToRoom(room, session, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Relays an object's state from the one participant who controls it. Nothing is stored, and
    /// the event goes out unreliably, so a lost state is not sent again.
    /// </summary>
    private void Stream(ClientSession session, ref PacketReader reader)
    {
        var viewId = reader.ReadVarInt();
        var length = reader.ReadVarInt();
        // The claimed length is tested before it is used to read, so a number over the limit ends
        // the message at once.
        if (length > WireConstants.MaxStreamBytes)
        {
            throw new ProtocolException($"streamed state of {length} bytes exceeds {WireConstants.MaxStreamBytes}");
        }

        var state = reader.ReadBytes(length);
        reader.EnsureEnd();
        var room = session.Room;
        if (room is null)
        {
            Refuse(session, OperationCode.Stream, "not in a room");
            return;
        }

        int owner;
        if (room.Objects.TryGetValue(viewId, out var cached))
        {
            owner = cached.OwnerActor;
        }
        else if (IsSceneView(viewId))
        {
            // Scene views need no entry in Objects; they count as owned by the room, so only the
            // master may stream them.
            owner = 0;
        }
        else
        {
            Refuse(session, OperationCode.Stream, $"no object with view id {viewId}");
            return;
        }

        if (!MayControl(room, session, owner))
        {
            Refuse(session, OperationCode.Stream, $"view {viewId} belongs to actor {owner}");
            return;
        }

        writer.Reset();
        writer.WriteByte((byte)EventCode.Stream);
        writer.WriteVarInt(session.Actor);
        writer.WriteVarInt(viewId);
        writer.WriteVarInt(state.Length);
        writer.WriteBytes(state);
        SendToRoom(room, session, DeliveryMethod.Unreliable);
    }

    /// <summary>
    /// Stores the room's current scene and tells everyone but the master who asked for it.
    /// </summary>
    private void LoadScene(ClientSession session, ref PacketReader reader)
    {
        var scene = reader.ReadRequiredString();
        reader.EnsureEnd();
        var room = session.Room;
        if (room is null)
        {
            Refuse(session, OperationCode.LoadScene, "not in a room");
            return;
        }

        if (!room.IsMaster(session))
        {
            Refuse(session, OperationCode.LoadScene, "only the master client loads scenes for the room");
            return;
        }

        // The new name replaces the old one, so only the difference counts: from "Lobby" (2 + 5
        // bytes) to "Arena1" (2 + 6) is a growth of 1. A room with no scene yet counts 2 bytes for
        // the null string.
        if (RoomBytesProblem(room, PropertySizes.String(scene) - PropertySizes.String(room.Scene)) is { } problem)
        {
            Refuse(session, OperationCode.LoadScene, problem);
            return;
        }

        room.Scene = scene;
        writer.Reset();
        writer.WriteByte((byte)EventCode.SceneChanged);
        writer.WriteString(scene);
        SendToRoom(room, session, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Why the room's own bytes may not grow by <paramref name="growth"/>, or null when they may.</summary>
    private string? RoomBytesProblem(ServerRoom room, int growth)
    {
        // Two limits apply in turn: this one to the properties and names alone, the next to the
        // room's whole state. Exactly reaching a limit is allowed; one byte more is not.
        if (room.PropertyBytes + room.NamesBytes + growth > options.MaxRoomPropertyBytes)
        {
            return $"the room's properties would take more than {options.MaxRoomPropertyBytes} bytes";
        }

        return room.StateBytes + growth > options.MaxRoomStateBytes
            ? $"the room's state would take more than {options.MaxRoomStateBytes} bytes"
            : null;
    }

    /// <summary>Objects placed in the scene have the ids below the first participant's range and belong to the room.</summary>
    private static bool IsSceneView(int viewId) => viewId > 0 && viewId < WireConstants.ViewIdsPerActor;

    /// <summary>
    /// An object of actor 5 answers to actor 5 alone, so even the master cannot destroy or stream
    /// it; an owner of 0 answers to the current master.
    /// </summary>
    private static bool MayControl(ServerRoom room, ClientSession session, int owner) =>
        owner == 0 ? room.IsMaster(session) : owner == session.Actor;
}
