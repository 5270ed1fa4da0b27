/*
 * Checks the table that shortens repeated method names on the wire, using one table as sender and
 * another as receiver. Each packet the sender writes is read by the receiver at once and in order,
 * because a number means something only after the packet that taught it has been read. The last
 * test feeds hand-made bytes to a fresh table, where a ProtocolException is the expected outcome.
 */
using System.Text;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Tests.Protocol;

public sealed class MethodNameTableTests
{
    private static byte[] Utf8(string name) => Encoding.UTF8.GetBytes(name);

    [Fact]
    public void A_name_travels_in_full_once_then_as_a_number_and_reads_back_the_same_each_time()
    {
        var sender = new MethodNameTable();
        var receiver = new MethodNameTable();
        var calls = new[] { ("RpcChangePose", true), ("RpcChangePose", true), ("CmdRayShot", false), ("RpcChangeHealth", true), ("CmdRayShot", true), ("CmdRayShot", true) };
        var sizes = new List<int>();
        foreach (var (name, reliable) in calls)
        {
            var writer = new PacketWriter();
            sender.Write(writer, Utf8(name), reliable);
            sizes.Add(writer.Length);
            var reader = new PacketReader(writer.Written, ProtocolLimits.Default);
            Assert.Equal(name, receiver.Read(ref reader));
            reader.EnsureEnd();
        }

        // An unreliable message may be lost, so it never teaches: CmdRayShot is learned by its first reliable call.
        Assert.Equal([1 + 2 + 13, 1, 1 + 2 + 10, 1 + 2 + 15, 1 + 2 + 10, 1], sizes);
        Assert.Equal(3, receiver.Count);
    }

    [Fact]
    public void Names_past_the_capacity_keep_travelling_in_full()
    {
        var sender = new MethodNameTable();
        var receiver = new MethodNameTable();
        // The bound is inclusive, so one name more than the table holds is sent, and the last
        // finds no number left.
        for (var i = 0; i <= MethodNameTable.Capacity; i++)
        {
            var writer = new PacketWriter();
            sender.Write(writer, Utf8("Rpc" + i), reliableOrdered: true);
            var reader = new PacketReader(writer.Written, ProtocolLimits.Default);
            Assert.Equal("Rpc" + i, receiver.Read(ref reader));
        }

        // Sent a second time, a learned name would shrink to its number; the Once marker shows
        // that this one was not learned.
        var last = new PacketWriter();
        sender.Write(last, Utf8("Rpc" + MethodNameTable.Capacity), reliableOrdered: true);
        Assert.Equal(MethodNameTable.Once, last.Buffer[0]);
        Assert.Equal(MethodNameTable.Capacity, receiver.Count);
    }

    /// <summary>
    /// Lengths are two bytes, low byte first. The 129-byte name is complete, so only its size can
    /// be at fault.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "a number never taught", [MethodNameTable.FirstNumber + 1] },
        { "an empty name", [MethodNameTable.Learn, 0, 0] },
        { "an absent name", [MethodNameTable.Once, 0xFF, 0xFF] },
        { "a name over the bound", [MethodNameTable.Once, 129, 0, .. Enumerable.Repeat((byte)'a', 129)] },
        { "a name taught twice", [MethodNameTable.Learn, 1, 0, (byte)'A', MethodNameTable.Learn, 1, 0, (byte)'A'] },
        { "a name cut short", [MethodNameTable.Learn, 5, 0, (byte)'R'] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void What_no_writer_sends_is_malformed(string name, byte[] bytes)
    {
        var table = new MethodNameTable();
        var failed = false;
        try
        {
            var reader = new PacketReader(bytes, ProtocolLimits.Default);
            // Reads until the bytes run out, because in "a name taught twice" the first read
            // succeeds and only the second can fail.
            while (reader.Remaining > 0)
            {
                table.Read(ref reader);
            }
        }
        catch (ProtocolException)
        {
            failed = true;
        }

        Assert.True(failed, $"{name} was read");
    }
}
