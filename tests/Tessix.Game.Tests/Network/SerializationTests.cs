/*
 * Pins the byte layout that Serialization uses for colours and 4x4 matrices: big-endian 32-bit
 * floats with no header, 16 bytes for a colour and 64 for a matrix. Each test writes to a
 * MemoryStream and either compares the bytes or rewinds and decodes them. A change of order or
 * width in the encoder alone breaks the byte checks even where a round trip might still succeed.
 */
using System.Numerics;
using Tessix.Engine;
using TessixLobby;

namespace Tessix.Game.Tests.Network;

public sealed class SerializationTests
{
    [Fact]
    public void Red_encodes_as_big_endian_floats()
    {
        var stream = new MemoryStream();
        Assert.Equal(16, Serialization.SerializeColor(stream, new Color(1, 0, 0, 1)));
        // 1.0f is 3F800000 with the high byte first; red and alpha are the first and last of the
        // four groups.
        Assert.Equal(Convert.FromHexString("3F800000" + "00000000" + "00000000" + "3F800000"), stream.ToArray());
    }

    [Fact]
    public void The_matrix_goes_row_by_row_and_comes_back()
    {
        // A single non-zero element reveals the order: M12 is the second float when going by rows,
        // bytes 4 to 7, but would start at byte 16 when going by columns.
        var m = new Matrix4x4 { M12 = 1 };
        var stream = new MemoryStream();
        Assert.Equal(64, Serialization.SerializeMatrix4x4(stream, m));
        var bytes = stream.ToArray();
        Assert.Equal(64, bytes.Length);
        Assert.Equal(Convert.FromHexString("3F800000"), bytes[4..8]);
        Assert.All(bytes[..4].Concat(bytes[8..]), b => Assert.Equal(0, b));
        stream.Position = 0;
        var back = (Matrix4x4)Serialization.DeserializeMatrix4x4(stream, 64);
        Assert.Equal(1f, back.M12);
        Assert.Equal(m, back);
    }

    [Fact]
    public void Values_come_back_bit_for_bit_negative_zero_included()
    {
        var colour = new Color(-0f, float.Epsilon, -123.25f, float.MaxValue);
        var stream = new MemoryStream();
        Serialization.SerializeColor(stream, colour);
        stream.Position = 0;
        var back = (Color)Serialization.DeserializeColor(stream, 16);
        // Negative zero compares equal to zero, so the equality check below would miss a lost
        // sign; IsNegative looks at the sign bit.
        Assert.True(float.IsNegative(back.R) && back.R == 0);
        Assert.Equal(colour, back);

        var m = new Matrix4x4(-0f, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, -15.5f);
        stream = new MemoryStream();
        Serialization.SerializeMatrix4x4(stream, m);
        stream.Position = 0;
        var matrix = (Matrix4x4)Serialization.DeserializeMatrix4x4(stream, 64);
        Assert.True(float.IsNegative(matrix.M11));
        Assert.Equal(m, matrix);
    }

    [Fact]
    public void The_colour_decoder_reads_sixteen_bytes_whatever_length_is_announced()
    {
        var stream = new MemoryStream();
        Serialization.SerializeColor(stream, new Color(0.5f, 0.25f, 1, 1));
        // The extra byte and the false length of 3 catch a decoder that reads to the end or trusts
        // the length; either would leave the position at something other than 16.
        stream.WriteByte(0xAB);
        stream.Position = 0;
        var back = (Color)Serialization.DeserializeColor(stream, 3);
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), back);
        Assert.Equal(16, stream.Position);
    }

    [Fact]
    public void A_value_of_another_type_is_an_error_and_writes_nothing()
    {
        var stream = new MemoryStream();
        Assert.Throws<ArgumentException>(() => Serialization.SerializeColor(stream, Vector3.One));
        Assert.Throws<ArgumentException>(() => Serialization.SerializeMatrix4x4(stream, new Color()));
        // Still empty after both failures, so the type is checked before the first byte is
        // written.
        Assert.Equal(0, stream.Length);
    }
}
