/*
 * Pins down the wire form of values: which bytes each type becomes, which bytes are refused, and
 * that two ways of reading agree. ReadValue builds the value while SkipValue only walks over it,
 * so most malformed input is put through both by way of Fails. Custom types go through a registry,
 * which either holds read and write functions or knows just a code and a size. AssertSame and
 * AssertSameBytes do the comparing for the round trips and for the unboxed writer.
 */
using System.Numerics;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Tests.Protocol;

public sealed class ValueCodecTests
{
    public static TheoryData<string, object?> Values => new()
    {
        { "null", null },
        { "true", true },
        { "false", false },
        { "byte", (byte)200 },
        { "int", -123456789 },
        { "float", -0.0f },
        { "float NaN", float.NaN },
        { "string", "héllo wörld" },
        { "empty string", "" },
        { "byte array", new byte[] { 1, 2, 3 } },
        { "vector", new Vector3(1, -2, 3.5f) },
        { "rotation", new Quaternion(0.1f, 0.2f, 0.3f, 0.9f) },
        { "nested array", new object?[] { 1, "a", null, new object?[] { true, 2.5f } } },
        { "table", new PropertyTable { ["a"] = 1, ["b"] = null, ["c"] = new PropertyTable { ["d"] = "e" } } },
    };

    /// <summary>
    /// EnsureEnd after the read proves that the reader used exactly the bytes the writer produced,
    /// which a comparison of values alone would not show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Values_round_trip_with_their_types(string name, object? value)
    {
        var writer = new PacketWriter();
        writer.WriteValue(value);
        var reader = new PacketReader(writer.Written, ProtocolLimits.Default);
        var back = reader.ReadValue();
        reader.EnsureEnd();
        AssertSame(value, back, name);

        // The checking walk the server relays with accepts exactly what the decoder accepts.
        var skipper = new PacketReader(writer.Written, ProtocolLimits.Default);
        skipper.SkipValue();
        skipper.EnsureEnd();
    }

    /// <summary>
    /// Each entry aims at a single fault. An array count of 0xFF, 0x03 is 1023 with one byte behind
    /// it, while 0x01, 0x04 is 1025 with 1025 bytes present, so there the limit must catch it and
    /// not a shortage of data. The byte array lengths are four-byte integers: all 0xFF reads as -1,
    /// and a last byte of 0x7F gives 2147483647.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "unknown tag", [99] },
        { "truncated int", [(byte)ValueTag.Int32, 1, 2] },
        { "trailing byte", [(byte)ValueTag.True, 0] },
        { "truncated string", [(byte)ValueTag.String, 2, 0, 0xC3] },
        { "invalid UTF-8", [(byte)ValueTag.String, 1, 0, 0xFF] },
        { "absent string as a string value", [(byte)ValueTag.String, 0xFF, 0xFF] },
        { "array count larger than the message", [(byte)ValueTag.ObjectArray, 0xFF, 0x03, 0] },
        { "array over the limit", [(byte)ValueTag.ObjectArray, 0x01, 0x04, ..new byte[1025]] },
        { "negative byte array length", [(byte)ValueTag.ByteArray, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "huge byte array length", [(byte)ValueTag.ByteArray, 0xFF, 0xFF, 0xFF, 0x7F] },
        { "table key absent", [(byte)ValueTag.PropertyTable, 1, 0, 0xFF, 0xFF, 0] },
        { "custom type length past the end", [(byte)ValueTag.Custom, (byte)'Z', 16, 0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_values_fail_the_message_in_both_readers(string name, byte[] bytes)
    {
        var registry = new CustomTypeRegistry();
        // Registering 'Z' makes the code known, so the custom entry can fail only by its length:
        // 16 announced, 2 present.
        registry.Register(typeof(Vector2), (byte)'Z', (s, o) => 0, (s, l) => Vector2.Zero);
        Assert.True(Fails(bytes, decode: true, registry), $"decoding '{name}' should fail");
        Assert.True(Fails(bytes, decode: false, registry), $"checking '{name}' should fail");
    }

    [Theory]
    [InlineData("table with a duplicate key", new byte[] { (byte)ValueTag.PropertyTable, 2, 0, 1, 0, (byte)'k', 0, 1, 0, (byte)'k', 0 })]
    [InlineData("duplicate key in a nested table", new byte[] { (byte)ValueTag.ObjectArray, 1, 0, (byte)ValueTag.PropertyTable, 2, 0, 2, 0, (byte)'a', (byte)'b', 0, 2, 0, (byte)'a', (byte)'b', 0 })]
    [InlineData("custom type without registration", new byte[] { (byte)ValueTag.Custom, (byte)'Q', 1, 0, 7 })]
    [InlineData("colour one byte short", new byte[] { (byte)ValueTag.Custom, (byte)'Z', 15, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("colour one byte long", new byte[] { (byte)ValueTag.Custom, (byte)'Z', 17, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void What_a_client_cannot_decode_fails_the_relay_check_too(string name, byte[] bytes)
    {
        // One rule for both ends: a value the server passed on but a client refused would poison every message it rides in.
        var client = new CustomTypeRegistry();
        // Reads a fixed 16 bytes whatever length was announced. With 15 the stream ends too early,
        // and with 17 a byte is left over; both have to come out as a ProtocolException, the only
        // exception Fails accepts.
        client.Register(typeof(Vector4), (byte)'Z', (s, o) => 0, (s, l) =>
        {
            var colour = new byte[16];
            s.ReadExactly(colour);
            return Vector4.Zero;
        });
        // This registry has no read functions for its types, only their formats, so the size has
        // to be judged without decoding the content.
        var server = new CustomTypeRegistry(CustomTypeFormat.GameTypes);
        Assert.True(Fails(bytes, decode: true, client), $"decoding '{name}' should fail");
        Assert.True(Fails(bytes, decode: false, server), $"the relay's check of '{name}' should fail");
        Assert.True(Fails(bytes, decode: true, server), $"the relay's decoding of '{name}' should fail");
    }

    [Fact]
    public void A_colour_of_the_right_size_passes_both_ends()
    {
        byte[] bytes = [(byte)ValueTag.Custom, (byte)'Z', 16, 0, ..new byte[16]];
        Assert.False(Fails(bytes, decode: false, new CustomTypeRegistry(CustomTypeFormat.GameTypes)));
        // Without a read function the server's decoder hands back the bytes wrapped in a
        // CustomValue instead of a colour.
        Assert.IsType<CustomValue>(new PacketReader(bytes, ProtocolLimits.Default, new CustomTypeRegistry(CustomTypeFormat.GameTypes)).ReadValue());
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_fails_instead_of_recursing()
    {
        object? value = 1;
        // Wraps the number in 50 one-element arrays. The writer accepts that depth, so the limit
        // is enforced on the reading side, in the decoder and the checking walk alike.
        for (var i = 0; i < 50; i++)
        {
            value = new object?[] { value };
        }

        var writer = new PacketWriter();
        writer.WriteValue(value);
        Assert.True(Fails(writer.Written.ToArray(), decode: true, null));
        Assert.True(Fails(writer.Written.ToArray(), decode: false, null));
    }

    [Fact]
    public void Custom_types_travel_as_code_length_and_bytes_through_the_registry()
    {
        var registry = new CustomTypeRegistry();
        // The write function returns the number of bytes it wrote, here two four-byte floats, and
        // the 8, 0 checked further down is that number as the length.
        Assert.True(registry.Register(typeof(Vector2), (byte)'V',
            (stream, value) =>
            {
                var v = (Vector2)value;
                stream.Write(BitConverter.GetBytes(v.X));
                stream.Write(BitConverter.GetBytes(v.Y));
                return 8;
            },
            (stream, length) =>
            {
                var buffer = new byte[8];
                stream.ReadExactly(buffer);
                return new Vector2(BitConverter.ToSingle(buffer, 0), BitConverter.ToSingle(buffer, 4));
            }));
        // A refusal is a false return, not an exception, and it leaves the first registration
        // working: the round trip below still uses 'V' for Vector2.
        Assert.False(registry.Register(typeof(Vector4), (byte)'V', (s, o) => 0, (s, l) => 0), "a taken code is refused");

        var writer = new PacketWriter();
        writer.WriteValue(new object?[] { new Vector2(1.5f, -2) }, registry);
        // The slice starts at 3 to pass over the array's own header, one tag byte and a two-byte
        // count.
        Assert.Equal(new byte[] { (byte)ValueTag.Custom, (byte)'V', 8, 0 }, writer.Written.Slice(3, 4).ToArray());

        var reader = new PacketReader(writer.Written, ProtocolLimits.Default, registry);
        var back = (object?[])reader.ReadValue()!;
        Assert.Equal(new Vector2(1.5f, -2), back[0]);

        // A registry that keeps unknown codes (the server's) relays the bytes unchanged.
        var relay = new CustomTypeRegistry([new CustomTypeFormat((byte)'V', 8)]);
        // The relay knows only that 'V' takes 8 bytes. It must still be able to write out what it
        // read, byte for byte, without ever making a Vector2.
        var opaque = (object?[])new PacketReader(writer.Written, ProtocolLimits.Default, relay).ReadValue()!;
        var again = new PacketWriter();
        again.WriteValue(opaque, relay);
        Assert.Equal(writer.Written.ToArray(), again.Written.ToArray());
    }

    /// <summary>
    /// The lowest seven bits go first, and the high bit of a byte says that another follows. 1001
    /// is 7 * 128 + 105, so it becomes 105 with the high bit set (0xE9), then 7. The largest int
    /// needs 31 bits: four full bytes and three bits in a fifth.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(1001, new byte[] { 0xE9, 0x07 })]
    [InlineData(int.MaxValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 })]
    public void Variable_length_numbers_take_seven_bits_a_byte(int value, byte[] bytes)
    {
        var writer = new PacketWriter();
        writer.WriteVarInt(value);
        Assert.Equal(bytes, writer.Written.ToArray());
        var reader = new PacketReader(bytes, ProtocolLimits.Default);
        Assert.Equal(value, reader.ReadVarInt());
        reader.EnsureEnd();
    }

    /// <summary>
    /// In order: zero spread over two bytes, which has a shorter form; a fifth byte whose 8 sets
    /// bit 31 and so exceeds an int; a sixth byte; and a promised second byte that never comes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x80, 0x00 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x08 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 })]
    [InlineData(new byte[] { 0x80 })]
    public void Overlong_out_of_range_or_cut_variable_length_numbers_fail(byte[] bytes)
    {
        Assert.Throws<ProtocolException>(() => new PacketReader(bytes, ProtocolLimits.Default).ReadVarInt());
    }

    /// <summary>
    /// The sender's own mistake surfaces as an ArgumentException, unlike bad bytes from a peer,
    /// which raise ProtocolException. Vector2 is refused here because no registry is passed along.
    /// </summary>
    [Fact]
    public void A_type_the_wire_does_not_know_is_refused_when_sending()
    {
        var writer = new PacketWriter();
        Assert.Throws<ArgumentException>(() => writer.WriteValue(3.0d));
        Assert.Throws<ArgumentException>(() => writer.WriteValue(new Vector2(1, 2)));
    }

    [Fact]
    public void A_value_written_unboxed_is_the_same_bytes_as_boxed()
    {
        AssertSameBytes(1.5f);
        AssertSameBytes(float.NaN);
        AssertSameBytes(-7);
        AssertSameBytes(true);
        AssertSameBytes(false);
        AssertSameBytes((byte)200);
        AssertSameBytes(new Vector3(1, -2, 3.5f));
        AssertSameBytes(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        AssertSameBytes("text");
        // The cast gives the generic call a type to infer; a bare null has none.
        AssertSameBytes((string?)null);
        Assert.Throws<ArgumentException>(() => new PacketWriter().WriteValueOf(3.0d));

        var typed = new PacketWriter();
        // Header and elements written separately must equal a boxed array, so a caller can send a
        // known number of values without building an object array.
        typed.WriteArrayHeader(2);
        typed.WriteValueOf(0.25f);
        typed.WriteValueOf(-90f);
        var boxed = new PacketWriter();
        boxed.WriteValue(new object?[] { 0.25f, -90f });
        Assert.Equal(boxed.Written.ToArray(), typed.Written.ToArray());
    }

    private static void AssertSameBytes<T>(T value)
    {
        var typed = new PacketWriter();
        typed.WriteValueOf(value);
        var boxed = new PacketWriter();
        boxed.WriteValue(value);
        Assert.Equal(boxed.Written.ToArray(), typed.Written.ToArray());
    }

    /// <summary>
    /// Reports whether the bytes are refused as one whole message. Leftover bytes count as a
    /// refusal, since EnsureEnd runs inside the try. An exception of another type is not caught and
    /// fails the calling test, so a fault must not surface as, say, an index error.
    /// </summary>
    private static bool Fails(byte[] bytes, bool decode, CustomTypeRegistry? registry)
    {
        try
        {
            var reader = new PacketReader(bytes, ProtocolLimits.Default, registry);
            if (decode)
            {
                reader.ReadValue();
            }
            else
            {
                reader.SkipValue();
            }

            reader.EnsureEnd();
            return false;
        }
        catch (ProtocolException)
        {
            return true;
        }
    }

    /// <summary>
    /// Compares by exact type as well as by value, going down into arrays and tables, so an int
    /// that came back as a byte would not pass.
    /// </summary>
    private static void AssertSame(object? expected, object? actual, string name)
    {
        switch (expected)
        {
            case null:
                Assert.Null(actual);
                break;
            case float f:
                Assert.IsType<float>(actual);
                // Compared as bits because -0.0f equals 0.0f as a number, and a lost sign would go
                // unnoticed.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)actual!));
                break;
            case object?[] array:
            {
                var back = Assert.IsType<object?[]>(actual);
                Assert.Equal(array.Length, back.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    AssertSame(array[i], back[i], $"{name}[{i}]");
                }

                break;
            }

            case PropertyTable table:
            {
                var back = Assert.IsType<PropertyTable>(actual);
                // Keys are sorted on both sides, so the order of entries is not part of what the
                // round trip promises.
                Assert.Equal(table.Keys.Order(), back.Keys.Order());
                foreach (var (key, value) in table)
                {
                    AssertSame(value, back[key], $"{name}.{key}");
                }

                break;
            }

            // Byte arrays end up here too, since a byte[] is not an object[]; Assert.Equal
            // compares them element by element.
            default:
                Assert.IsType(expected.GetType(), actual);
                Assert.Equal(expected, actual);
                break;
        }
    }
}
