using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Server.Directory;

/// <summary>
/// A server's rooms as one value in the directory, in the room service's own encoding: per room its name, player count,
/// size, open and visible flags and the properties it lists. Decoding is as strict as for a client's message, so one
/// server with a fault cannot break the lists of the others.
/// </summary>
internal static class DirectoryCodec
{
    private const byte FormatVersion = 1;

    public static byte[] Encode(IReadOnlyList<DirectoryRoom> rooms, CustomTypeRegistry registry)
    {
        var writer = new PacketWriter(64 + rooms.Count * 64);
        writer.WriteByte(FormatVersion);
        writer.WriteInt32(rooms.Count);
        foreach (var room in rooms)
        {
            writer.WriteString(room.Name);
            writer.WriteByte((byte)room.Players);
            writer.WriteByte((byte)room.MaxPlayers);
            writer.WriteByte((byte)((room.IsVisible ? 1 : 0) | (room.IsOpen ? 2 : 0)));
            writer.WriteTable(room.ListedProperties, registry);
        }

        return writer.Written.ToArray();
    }

    /// <summary>The rooms, or null when the bytes are not a room list of this format (the entry is then ignored).</summary>
    public static List<DirectoryRoom>? Decode(ReadOnlySpan<byte> bytes, CustomTypeRegistry registry, int maxRooms)
    {
        try
        {
            var reader = new PacketReader(bytes, ProtocolLimits.Default, registry);
            if (reader.ReadByte() != FormatVersion)
            {
                return null;
            }

            var count = reader.ReadInt32();
            if (count < 0 || count > maxRooms)
            {
                return null;
            }

            var rooms = new List<DirectoryRoom>(count);
            for (var i = 0; i < count; i++)
            {
                var name = reader.ReadRequiredString();
                int players = reader.ReadByte();
                int max = reader.ReadByte();
                var flags = reader.ReadByte();
                var props = reader.ReadTable();
                if (RoomNames.Problem(name) is null)
                {
                    rooms.Add(new DirectoryRoom(name, players, max, (flags & 2) != 0, (flags & 1) != 0, props));
                }
            }

            reader.EnsureEnd();
            return rooms;
        }
        catch (ProtocolException)
        {
            return null;
        }
    }
}
