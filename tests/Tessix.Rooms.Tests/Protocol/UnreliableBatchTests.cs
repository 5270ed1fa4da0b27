/*
 * Checks how several unreliable events are packed into one datagram, each behind a two-byte
 * length, and unpacked again. Write returns the bytes it used, which places the next event;
 * TryRead moves the span past each message and returns false once nothing is left.
 */
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Tests.Protocol;

public sealed class UnreliableBatchTests
{
    [Fact]
    public void Events_written_one_after_another_read_back_whole_and_in_order()
    {
        var batch = new byte[UnreliableBatch.MaxBytes];
        // The third event is sized to fill the batch exactly: three length prefixes, 4 + 1 bytes
        // for the first two events, and the rest.
        byte[][] events = [[14, 1, 2, 3], [14], new byte[UnreliableBatch.MaxBytes - 3 * UnreliableBatch.LengthBytes - 5]];
        var used = 0;
        foreach (var e in events)
        {
            used += UnreliableBatch.Write(batch.AsSpan(used), e);
        }

        Assert.Equal(UnreliableBatch.MaxBytes, used);
        ReadOnlySpan<byte> rest = batch.AsSpan(0, used);
        var read = new List<byte[]>();
        while (UnreliableBatch.TryRead(ref rest, out var message))
        {
            read.Add(message.ToArray());
        }

        Assert.Equal(events, read);
    }

    // A length cut short, a zero length, and a length past the end.
    [Theory]
    [InlineData(new byte[] { 1, 0, 14, 3 }, 1)]
    [InlineData(new byte[] { 1, 0, 14, 0, 0 }, 1)]
    [InlineData(new byte[] { 1, 0, 14, 5, 0, 1, 2 }, 1)]
    [InlineData(new byte[] { 0, 0 }, 0)]
    public void A_broken_batch_gives_up_what_came_whole_before_the_fault_and_then_throws(byte[] datagram, int wholeBefore)
    {
        ReadOnlySpan<byte> rest = datagram;
        var whole = 0;
        var threw = false;
        try
        {
            // The count rises only after a successful read, so for 1, 0, 14, 3 it stands at 1 when
            // the lone byte 3 fails as a length.
            while (UnreliableBatch.TryRead(ref rest, out _))
            {
                whole++;
            }
        }
        catch (ProtocolException)
        {
            threw = true;
        }

        Assert.True(threw, "the fault went unnoticed");
        Assert.Equal(wholeBefore, whole);
    }
}
