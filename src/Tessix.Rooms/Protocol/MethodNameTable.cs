using System.Text;

namespace Tessix.Rooms.Protocol;

/// <summary>
/// The remote-call method names that one end of a connection has taught the other, so that a name crosses the wire
/// in full once and as a small number after that. Each end keeps its own copy for one direction of one connection;
/// both fill it in the same order, because the names travel in messages that are reliable and ordered.
/// On the wire a method is a varint: <see cref="Once"/> or <see cref="Learn"/> followed by the name as a string
/// field, or a number from <see cref="FirstNumber"/> on for the name learned in that place.
/// </summary>
public sealed class MethodNameTable
{
    /// <summary>The name follows and is not remembered (an unreliable message, or a full table).</summary>
    public const int Once = 0;

    /// <summary>The name follows and takes the next number.</summary>
    public const int Learn = 1;

    /// <summary>The number of the first name learned.</summary>
    public const int FirstNumber = 2;

    private readonly List<string> names = new();
    private readonly Dictionary<string, int> numbers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> numbersByChars;

    public MethodNameTable()
    {
        numbersByChars = numbers.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Names one connection learns at most; later new names keep travelling in full.</summary>
    public static int Capacity => WireConstants.MaxMethodNamesPerConnection;

    public int Count => names.Count;

    public void Clear()
    {
        names.Clear();
        numbers.Clear();
    }

    /// <summary>
    /// Writes the method given by its UTF-8 name, a number once the other end knows it. Only a message that travels
    /// reliably and in order (<paramref name="reliableOrdered"/>) may teach a name: any other may be lost or overtaken.
    /// </summary>
    public void Write(PacketWriter writer, ReadOnlySpan<byte> utf8Name, bool reliableOrdered)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (utf8Name.Length is 0 or > WireConstants.MaxMethodNameLength)
        {
            throw new ArgumentException("a method name has 1 to " + WireConstants.MaxMethodNameLength + " UTF-8 bytes", nameof(utf8Name));
        }

        Span<char> chars = stackalloc char[WireConstants.MaxMethodNameLength];
        var name = chars[..Encoding.UTF8.GetChars(utf8Name, chars)];
        if (numbersByChars.TryGetValue(name, out var number))
        {
            writer.WriteVarInt(number);
            return;
        }

        var learn = reliableOrdered && names.Count < Capacity;
        writer.WriteVarInt(learn ? Learn : Once);
        writer.WriteUInt16((ushort)utf8Name.Length);
        writer.WriteBytes(utf8Name);
        if (learn)
        {
            Remember(new string(name));
        }
    }

    /// <summary>Reads a method written by <see cref="Write"/>; anything the writer could not have sent is malformed.</summary>
    public string Read(ref PacketReader reader)
    {
        var mark = reader.ReadVarInt();
        if (mark >= FirstNumber)
        {
            return mark - FirstNumber < names.Count
                ? names[mark - FirstNumber]
                : throw new ProtocolException($"method number {mark} was never named");
        }

        var name = reader.ReadRequiredString();
        if (name.Length == 0 || Encoding.UTF8.GetByteCount(name) > WireConstants.MaxMethodNameLength)
        {
            throw new ProtocolException("bad method name");
        }

        if (mark == Learn)
        {
            if (names.Count >= Capacity || numbers.ContainsKey(name))
            {
                throw new ProtocolException($"method {name} taught again or beyond {Capacity} names");
            }

            Remember(name);
        }

        return name;
    }

    private void Remember(string name)
    {
        names.Add(name);
        numbers[name] = names.Count - 1 + FirstNumber;
    }
}
