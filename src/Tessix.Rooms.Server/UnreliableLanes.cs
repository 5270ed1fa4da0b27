using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Server;

/// <summary>
/// Sends the server's unreliable messages (streamed states, unreliable events and calls) from threads of its own
/// instead of the transport's one logic thread, which walks every connection in each pass and, in a burst, spends
/// about 10 µs a datagram: a room's burst at a few hundred rooms kept the messages of the clients late in its walk
/// waiting several milliseconds. Each client belongs to one lane (by its connection id); a handled message is only
/// copied into what waits for each receiver, and the receiver's lane, woken once however much comes, sends each client
/// everything that waits for it in one datagram (<see cref="UnreliableBatch"/>, more when it is over the size). The
/// lanes send side by side, so a burst goes out several times as fast, and while a lane sends, what comes meanwhile
/// gathers for its next datagram. Reliable messages stay with the transport, which orders and resends them.
/// </summary>
internal sealed class UnreliableLanes : IDisposable
{
    /// <summary>What may wait for one client; more is dropped (the client takes in far less than it is sent).</summary>
    public const int MaxWaitingBytesPerClient = 16 * 1024;

    [ThreadStatic]
    private static bool onLane;

    private readonly Lane[] lanes;
    private readonly Action<Receiver, byte[], int, int> send;
    private readonly Action<long> sentSince;
    private long dropped;
    private long datagrams;

    /// <param name="count">Lanes, each a thread.</param>
    /// <param name="send">Hands one datagram's payload to the socket for a receiver; called on the lanes.</param>
    /// <param name="sentSince">Called with the arrival of the oldest message each datagram carries, once it is sent.</param>
    public UnreliableLanes(int count, Action<Receiver, byte[], int, int> send, Action<long> sentSince)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        this.send = send;
        this.sentSince = sentSince;
        lanes = new Lane[count];
        for (var i = 0; i < count; i++)
        {
            lanes[i] = new Lane(this, i);
        }
    }

    /// <summary>Whether the calling thread is a lane (a datagram handed to the socket now is one of theirs).</summary>
    public static bool OnLane => onLane;

    public int Count => lanes.Length;

    /// <summary>Set: each lane sends on a beat of its own (a pass a millisecond) instead of when woken.</summary>
    public bool Paced { get; set; }

    /// <summary>Messages dropped because too much already waited for their receiver.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Datagrams the lanes handed to the socket.</summary>
    public long Datagrams => Interlocked.Read(ref datagrams);

    public void Start()
    {
        foreach (var lane in lanes)
        {
            lane.Start();
        }
    }

    /// <summary>Stops the lanes; what still waits is not sent (the connections are closing).</summary>
    public void Stop()
    {
        foreach (var lane in lanes)
        {
            lane.Stop();
        }
    }

    public void Dispose()
    {
        foreach (var lane in lanes)
        {
            lane.Dispose();
        }
    }

    /// <summary>
    /// Queues <paramref name="message"/> for <paramref name="to"/>, which arrived at <paramref name="arrivalTicks"/>
    /// (0: not timed). Any thread; false when it was dropped.
    /// </summary>
    public bool Queue(Receiver to, ReadOnlySpan<byte> message, long arrivalTicks)
    {
        if (message.Length is 0 or > UnreliableBatch.MaxMessageBytes)
        {
            throw new ArgumentOutOfRangeException(nameof(message), message.Length, $"1..{UnreliableBatch.MaxMessageBytes} bytes");
        }

        var lane = lanes[(uint)to.Id % (uint)lanes.Length];
        if (!lane.Add(to, message, arrivalTicks))
        {
            Interlocked.Increment(ref dropped);
            return false;
        }

        return true;
    }

    /// <summary>One client as the lanes know it: its lane by <see cref="Id"/>, and what waits for it, under its lane's lock.</summary>
    internal sealed class Receiver(int id, object owner)
    {
        public int Id { get; } = id;

        /// <summary>Whom the datagrams are for, as the sender knows it.</summary>
        public object Owner { get; } = owner;

        internal byte[] Bytes = new byte[UnreliableBatch.MaxBytes];
        internal int Length;
        internal long OldestArrival;
        internal bool Listed;
    }

    private sealed class Lane : IDisposable
    {
        private readonly UnreliableLanes owner;
        private readonly int index;
        private readonly object gate = new();
        private readonly AutoResetEvent wake = new(false);
        private List<Receiver> listed = new(256);
        private List<Receiver> taking = new(256);

        // Taken out from under the lock: each client's bytes, one after another.
        private readonly List<(Receiver To, int Offset, int Length, long Arrival)> parts = new(256);
        private byte[] taken = new byte[64 * 1024];
        private int signalled;
        private volatile bool running;
        private bool disposed;
        private Thread? thread;

        public Lane(UnreliableLanes owner, int index)
        {
            this.owner = owner;
            this.index = index;
        }

        public void Start()
        {
            if (thread is not null)
            {
                return;
            }

            running = true;
            thread = new Thread(Run) { IsBackground = true, Name = $"Unreliable lane {index}" };
            thread.Start();
        }

        public void Dispose()
        {
            Stop();
            disposed = true;
            wake.Dispose();
        }

        public void Stop()
        {
            if (disposed)
            {
                return;
            }

            running = false;
            wake.Set();
            if (thread is not null && thread != Thread.CurrentThread)
            {
                thread.Join();
            }

            thread = null;
        }

        public bool Add(Receiver to, ReadOnlySpan<byte> message, long arrivalTicks)
        {
            lock (gate)
            {
                var needed = to.Length + UnreliableBatch.LengthBytes + message.Length;
                if (needed > MaxWaitingBytesPerClient)
                {
                    return false;
                }

                if (needed > to.Bytes.Length)
                {
                    Array.Resize(ref to.Bytes, Math.Min(MaxWaitingBytesPerClient, Math.Max(needed, to.Bytes.Length * 2)));
                }

                if (to.Length == 0)
                {
                    to.OldestArrival = arrivalTicks;
                }

                to.Length += UnreliableBatch.Write(to.Bytes.AsSpan(to.Length), message);
                if (!to.Listed)
                {
                    to.Listed = true;
                    listed.Add(to);
                }
            }

            if (Interlocked.Exchange(ref signalled, 1) == 0)
            {
                wake.Set();
            }

            return true;
        }

        private void Run()
        {
            onLane = true;
            var sent = false;
            while (running)
            {
                // Busy, a lane that just sent lets what comes next gather for a millisecond, as the transport's paced
                // pass does, rather than being woken for each message (a woken lane takes the waking receive
                // thread's core from it); with nothing sent, or quiet, it sleeps until a message wakes it.
                if (owner.Paced && sent)
                {
                    Thread.Sleep(1);
                }
                else
                {
                    wake.WaitOne();
                }

                Volatile.Write(ref signalled, 0);
                Take();
                sent = parts.Count > 0;
                SendTaken();
            }
        }

        /// <summary>Moves what waits for each listed client out from under the lock, so the sends do not hold it.</summary>
        private void Take()
        {
            parts.Clear();
            var used = 0;
            lock (gate)
            {
                (listed, taking) = (taking, listed);
                foreach (var to in taking)
                {
                    if (used + to.Length > taken.Length)
                    {
                        Array.Resize(ref taken, Math.Max(taken.Length * 2, used + to.Length));
                    }

                    to.Bytes.AsSpan(0, to.Length).CopyTo(taken.AsSpan(used));
                    parts.Add((to, used, to.Length, to.OldestArrival));
                    used += to.Length;
                    to.Length = 0;
                    to.Listed = false;
                }
            }

            taking.Clear();
        }

        private void SendTaken()
        {
            foreach (var (to, offset, length, oldest) in parts)
            {
                var arrival = oldest;

                // Whole events only, up to the batch's size each datagram.
                var start = offset;
                var end = offset + length;
                while (start < end)
                {
                    var cut = start;
                    while (cut < end)
                    {
                        var next = cut + UnreliableBatch.FramedLength(taken.AsSpan(cut));
                        if (next - start > UnreliableBatch.MaxBytes)
                        {
                            break;
                        }

                        cut = next;
                    }

                    owner.send(to, taken, start, cut - start);
                    Interlocked.Increment(ref owner.datagrams);
                    if (arrival != 0)
                    {
                        owner.sentSince(arrival);
                        arrival = 0;
                    }

                    start = cut;
                }
            }

            parts.Clear();
        }
    }
}
