/*
 * Builds the bytes of single operations for RawClient.Send, each starting with its operation code.
 * TableWith and ArrayOf wrap an encoded value, and their result goes into the operation builders
 * as a table, event content or instantiation data. Bytes from the caller are appended unchecked,
 * which is how a test gets a malformed value inside an otherwise regular message. Fields must be
 * written in the order the server reads them, so a change to the protocol's layout has to be
 * repeated here.
 */
using System.Numerics;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Tests.Support;

/// <summary>Operations written byte by byte as a rule-breaking client would, with any value bytes the test gives.</summary>
public static class RawOperations
{
    /// <summary>
    /// Tables left null are sent as empty ones and null lobbyKeys as a count of zero, so the
    /// message keeps its full layout.
    /// </summary>
    public static byte[] CreateRoom(string name, byte[]? roomProps = null, string[]? lobbyKeys = null, byte[]? playerProps = null)
    {
        var w = new PacketWriter();
        w.WriteByte((byte)OperationCode.CreateRoom);
        w.WriteString(name);
        w.WriteByte(0);
        // Sends 3, with both low bits set.
        w.WriteByte(1 | 2);
        WriteOrEmptyTable(w, roomProps);
        var keys = lobbyKeys ?? [];
        // The count goes ahead of the keys; the cast would wrap above 65535.
        w.WriteUInt16((ushort)keys.Length);
        foreach (var key in keys)
        {
            w.WriteString(key);
        }

        WriteOrEmptyTable(w, playerProps);
        return w.Written.ToArray();
    }

    public static byte[] JoinRoom(string name, byte[]? playerProps = null)
    {
        var w = new PacketWriter();
        w.WriteByte((byte)OperationCode.JoinRoom);
        w.WriteString(name);
        WriteOrEmptyTable(w, playerProps);
        return w.Written.ToArray();
    }

    /// <summary>A property table of one key whose value is the given encoded bytes.</summary>
    public static byte[] TableWith(string key, byte[] value)
    {
        // The count of 1 is fixed and the value has no length in front of it, so the value must
        // start with its own type tag.
        var w = new PacketWriter();
        w.WriteUInt16(1);
        w.WriteString(key);
        w.WriteBytes(value);
        return w.Written.ToArray();
    }

    /// <summary>
    /// Goes through the real table encoder, unlike TableWith, so it serves for tables that should
    /// be well formed.
    /// </summary>
    public static byte[] Table(PropertyTable table)
    {
        var w = new PacketWriter();
        w.WriteTable(table);
        return w.Written.ToArray();
    }

    public static byte[] SetRoomProperties(byte[] table) => Op(OperationCode.SetRoomProperties, table);

    public static byte[] SetPlayerProperties(byte[] table) => Op(OperationCode.SetPlayerProperties, table);

    /// <summary>
    /// The content must be one encoded value with its tag, for example the single byte
    /// ValueTag.True.
    /// </summary>
    public static byte[] RaiseEvent(byte code, byte[] content)
    {
        var w = new PacketWriter();
        w.WriteByte((byte)OperationCode.RaiseEvent);
        w.WriteByte(code);
        w.WriteByte((byte)EventReceivers.Others);
        w.WriteBytes(content);
        return w.Written.ToArray();
    }

    /// <summary>
    /// The data comes last and must already be an encoded object array, tag included; ArrayOf makes
    /// one. Position and rotation are fixed at zero and identity.
    /// </summary>
    public static byte[] Instantiate(int viewId, string template, byte[] data)
    {
        var w = new PacketWriter();
        w.WriteByte((byte)OperationCode.Instantiate);
        w.WriteInt32(viewId);
        w.WriteByte(0);
        w.WriteByte(0);
        w.WriteString(template);
        w.WriteVector(Vector3.Zero);
        w.WriteRotation(Quaternion.Identity);
        w.WriteBytes(data);
        return w.Written.ToArray();
    }

    public static byte[] RemoteCall(int viewId, string method, RpcTarget target = RpcTarget.Others)
    {
        var w = new PacketWriter();
        w.WriteByte((byte)OperationCode.RemoteCall);
        w.WriteInt32(viewId);
        w.WriteByte((byte)target);
        w.WriteInt32(0);
        w.WriteString(method);
        // The arguments are always one integer, 1, encoded by the real writer, so only the view,
        // method and target vary.
        w.WriteValue(new object?[] { 1 });
        return w.Written.ToArray();
    }

    /// <summary>An object array holding the given encoded value, as instantiation data must be.</summary>
    public static byte[] ArrayOf(byte[] value)
    {
        // Writes the array tag, a count of 1 and then the value, so a bad value sits one level
        // deep inside a valid array.
        var w = new PacketWriter();
        w.WriteByte((byte)ValueTag.ObjectArray);
        w.WriteUInt16(1);
        w.WriteBytes(value);
        return w.Written.ToArray();
    }

    private static byte[] Op(OperationCode op, byte[] body)
    {
        var w = new PacketWriter();
        w.WriteByte((byte)op);
        w.WriteBytes(body);
        return w.Written.ToArray();
    }

    /// <summary>
    /// Only null means an empty table. An empty byte array writes nothing at all, which leaves the
    /// message without its table.
    /// </summary>
    private static void WriteOrEmptyTable(PacketWriter w, byte[]? table)
    {
        if (table is null)
        {
            w.WriteTable(new PropertyTable());
        }
        else
        {
            w.WriteBytes(table);
        }
    }
}
