using System.Buffers.Binary;
using System.Numerics;
using Tessix.Engine;

namespace TessixLobby;

/// <summary>
/// The bytes of the two engine value types the game registers with the room service: a colour ('Z', 16 bytes)
/// and a 4x4 matrix ('Y', 64 bytes, row by row). Floats are big-endian whatever the machine.
/// </summary>
public static class Serialization
{
    public const byte ColorTypeCode = (byte)'Z';

    public const byte MatrixTypeCode = (byte)'Y';

    private const short colorSize = 16;
    private const short matrixSize = 64;

    // Scratch buffers shared by every call and host; each is used only under its own lock and holds nothing
    // between calls.
    private static readonly byte[] memColor = new byte[colorSize];
    private static readonly byte[] memMatrix = new byte[matrixSize];

    public static short SerializeColor(Stream outStream, object customObject)
    {
        if (customObject is not Color color)
        {
            throw new ArgumentException($"expected a colour, got {customObject?.GetType().Name ?? "null"}", nameof(customObject));
        }

        lock (memColor)
        {
            WriteFloat(memColor, 0, color.R);
            WriteFloat(memColor, 4, color.G);
            WriteFloat(memColor, 8, color.B);
            WriteFloat(memColor, 12, color.A);
            outStream.Write(memColor, 0, colorSize);
        }

        return colorSize;
    }

    /// <summary>Always reads exactly 16 bytes; the length the service announces is not consulted.</summary>
    public static object DeserializeColor(Stream inStream, short length)
    {
        lock (memColor)
        {
            inStream.ReadExactly(memColor, 0, colorSize);
            return new Color(ReadFloat(memColor, 0), ReadFloat(memColor, 4), ReadFloat(memColor, 8), ReadFloat(memColor, 12));
        }
    }

    public static short SerializeMatrix4x4(Stream outStream, object customObject)
    {
        if (customObject is not Matrix4x4 m)
        {
            throw new ArgumentException($"expected a 4x4 matrix, got {customObject?.GetType().Name ?? "null"}", nameof(customObject));
        }

        lock (memMatrix)
        {
            // Row by row: m00, m01, m02, m03, m10, ... (System.Numerics names them M11 .. M44).
            for (var row = 0; row < 4; row++)
            {
                for (var column = 0; column < 4; column++)
                {
                    WriteFloat(memMatrix, (row * 4 + column) * 4, m[row, column]);
                }
            }

            outStream.Write(memMatrix, 0, matrixSize);
        }

        return matrixSize;
    }

    /// <summary>Always reads exactly 64 bytes; the length the service announces is not consulted.</summary>
    public static object DeserializeMatrix4x4(Stream inStream, short length)
    {
        lock (memMatrix)
        {
            inStream.ReadExactly(memMatrix, 0, matrixSize);
            var m = new Matrix4x4();
            for (var row = 0; row < 4; row++)
            {
                for (var column = 0; column < 4; column++)
                {
                    m[row, column] = ReadFloat(memMatrix, (row * 4 + column) * 4);
                }
            }

            return m;
        }
    }

    private static void WriteFloat(byte[] buffer, int offset, float value) =>
        BinaryPrimitives.WriteSingleBigEndian(buffer.AsSpan(offset), value);

    private static float ReadFloat(byte[] buffer, int offset) =>
        BinaryPrimitives.ReadSingleBigEndian(buffer.AsSpan(offset));
}
