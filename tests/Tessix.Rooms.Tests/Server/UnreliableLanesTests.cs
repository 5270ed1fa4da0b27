/*
 * Drives UnreliableLanes with a send callback that stands in for the socket, and reads the
 * datagrams back through UnreliableBatch. Messages queued before Start stay waiting, which lets
 * the tests fix exactly what a lane finds or fill a client's allowance. Once started, the lanes
 * call back on their own threads, so results are gathered in concurrent collections or interlocked
 * counters and awaited with ThreadWait.
 */
using System.Collections.Concurrent;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

/// <summary>What waits for a client goes out in as few datagrams as fit, whole and in order, on the client's own lane.</summary>
public sealed class UnreliableLanesTests
{
    [Fact]
    public void What_waited_for_each_client_goes_out_in_datagrams_of_whole_events_under_the_size_in_queued_order()
    {
        var sent = new ConcurrentQueue<(int To, byte[] Datagram)>();
        var timed = 0;
        // Only the slice given by offset and length is the datagram; it is copied so the record
        // does not depend on the buffer after the callback returns.
        using var lanes = new UnreliableLanes(2, (to, bytes, offset, length) => sent.Enqueue((to.Id, bytes.AsSpan(offset, length).ToArray())),
            _ => Interlocked.Increment(ref timed));
        var alice = new UnreliableLanes.Receiver(1, "alice");
        var bob = new UnreliableLanes.Receiver(2, "bob");

        // Queued before the lanes run, so each lane finds all of it waiting at once: alice's ten 500-byte events make
        // five datagrams of two (three would pass the size), bob's three small ones make one.
        for (var i = 0; i < 10; i++)
        {
            Assert.True(lanes.Queue(alice, Event((byte)i, 500), arrivalTicks: 1));
        }

        for (var i = 0; i < 3; i++)
        {
            Assert.True(lanes.Queue(bob, Event((byte)(100 + i), 30), arrivalTicks: 1));
        }

        lanes.Start();
        // Six is alice's five datagrams plus bob's one.
        ThreadWait.Until(() => lanes.Datagrams == 6, "six datagrams sent");

        var toAlice = sent.Where(s => s.To == 1).Select(s => s.Datagram).ToList();
        Assert.Equal(5, toAlice.Count);
        Assert.All(toAlice, d => Assert.True(d.Length <= UnreliableBatch.MaxBytes, $"a datagram of {d.Length} bytes"));
        // The first byte of each event is its queue number, so flattening the datagrams must give
        // 0 to 9 with no gap, repeat or swap, across datagram borders too.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (byte)i), toAlice.SelectMany(Events).Select(e => e[0]));
        Assert.Equal([100, 101, 102], sent.Where(s => s.To == 2).SelectMany(s => Events(s.Datagram)).Select(e => e[0]));

        // Each client's first datagram is timed, once.
        Assert.Equal(2, Volatile.Read(ref timed));
    }

    [Fact]
    public void A_client_with_too_much_waiting_loses_the_new_messages_and_they_are_counted()
    {
        using var lanes = new UnreliableLanes(1, (_, _, _, _) => { }, _ => { });
        var slow = new UnreliableLanes.Receiver(7, "slow");
        var message = Event(1, 1000);
        // Each message costs its own bytes plus its length prefix. The division rounds down, so
        // this many fit and one more must pass the limit. The lanes are never started, so nothing
        // drains meanwhile.
        var fit = UnreliableLanes.MaxWaitingBytesPerClient / (message.Length + UnreliableBatch.LengthBytes);
        for (var i = 0; i < fit; i++)
        {
            Assert.True(lanes.Queue(slow, message, 0), $"message {i} of the {fit} that fit was dropped");
        }

        Assert.False(lanes.Queue(slow, message, 0));
        Assert.Equal(1, lanes.Dropped);
    }

    [Fact]
    public void Messages_sent_while_the_lanes_run_all_arrive()
    {
        var received = 0;
        using var lanes = new UnreliableLanes(3, (to, bytes, offset, length) =>
        {
            ReadOnlySpan<byte> rest = bytes.AsSpan(offset, length);
            // TryRead moves the span past each event it reads, so the loop ends when the datagram
            // is used up.
            while (UnreliableBatch.TryRead(ref rest, out _))
            {
                // Different lanes may run this callback at the same time, so a plain increment
                // could lose counts.
                Interlocked.Increment(ref received);
            }
        }, _ => { });
        lanes.Start();
        var clients = Enumerable.Range(1, 12).Select(i => new UnreliableLanes.Receiver(i, i)).ToArray();
        Parallel.For(0, 4, sender =>
        {
            for (var i = 0; i < 500; i++)
            {
                // Senders start one client apart and walk round all twelve, so each client is fed
                // by all four senders: sender 0 begins at client 0, sender 3 at client 3. In total
                // 4 x 500 = 2000 messages.
                Assert.True(lanes.Queue(clients[(sender + i) % clients.Length], Event((byte)sender, 40), 0));
            }
        });

        ThreadWait.Until(() => Volatile.Read(ref received) == 2000, "every message sent");
    }

    /// <summary>
    /// The two lengths lie just outside the accepted range: empty, and one byte over the largest
    /// message.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(UnreliableBatch.MaxMessageBytes + 1)]
    public void A_message_no_datagram_can_carry_is_refused(int length)
    {
        using var lanes = new UnreliableLanes(1, (_, _, _, _) => { }, _ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => lanes.Queue(new UnreliableLanes.Receiver(1, 1), new byte[length], 0));
    }

    /// <summary>
    /// The tag goes in the first byte and the rest stays zero, so length must be at least 1.
    /// </summary>
    private static byte[] Event(byte tag, int length)
    {
        var e = new byte[length];
        e[0] = tag;
        return e;
    }

    private static List<byte[]> Events(byte[] datagram)
    {
        var events = new List<byte[]>();
        ReadOnlySpan<byte> rest = datagram;
        while (UnreliableBatch.TryRead(ref rest, out var e))
        {
            events.Add(e.ToArray());
        }

        return events;
    }
}
