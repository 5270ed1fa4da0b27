using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tessix.Rooms.LoadGen;

/// <summary>
/// What handing one datagram to the loopback socket costs the sending thread on this machine, alone and with several
/// threads sending side by side: the floor under how fast any server here can send a burst, whatever it does before
/// the socket. On loopback the sender's system call also does the receiving socket's work.
/// </summary>
internal static class SocketCost
{
    private const int PayloadBytes = 100;

    /// <summary>Runs for each sender count in <paramref name="args"/> (default 1 2 4 8) and prints one line each.</summary>
    public static void Run(string[] args)
    {
        var datagrams = 200_000;
        var counts = new List<int>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--datagrams" && i + 1 < args.Length)
            {
                datagrams = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else
            {
                counts.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
            }
        }

        if (counts.Count == 0)
        {
            counts.AddRange([1, 2, 4, 8]);
        }

        Console.WriteLine($"{datagrams} datagrams of {PayloadBytes} bytes per sender to a receiver of its own on 127.0.0.1, drained by a thread");
        foreach (var senders in counts)
        {
            var perDatagram = Measure(senders, datagrams);
            Console.WriteLine($"senders {senders}: {perDatagram:F2} µs a datagram on each sender, {senders / perDatagram:F2} million datagrams/s in all");
        }
    }

    // The mean time one sender spends per datagram, with every sender and its receiver running together.
    private static double Measure(int senders, int datagrams)
    {
        var pairs = Enumerable.Range(0, senders).Select(_ => new Pair()).ToArray();
        using var start = new Barrier(senders + 1);
        var microseconds = new double[senders];
        var threads = pairs.Select((pair, i) => new Thread(() =>
        {
            var payload = new byte[PayloadBytes];
            start.SignalAndWait();
            var watch = Stopwatch.StartNew();
            for (var n = 0; n < datagrams; n++)
            {
                pair.Sender.SendTo(payload, SocketFlags.None, pair.To);
            }

            microseconds[i] = watch.Elapsed.TotalMicroseconds / datagrams;
        }) { IsBackground = true, Name = $"sender {i}" }).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        start.SignalAndWait();
        foreach (var thread in threads)
        {
            thread.Join();
        }

        foreach (var pair in pairs)
        {
            pair.Dispose();
        }

        return microseconds.Average();
    }

    private sealed class Pair : IDisposable
    {
        private readonly Socket receiver = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly Thread drain;
        private volatile bool open = true;

        public Pair()
        {
            receiver.ReceiveBufferSize = 4 << 20;
            receiver.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            To = ((IPEndPoint)receiver.LocalEndPoint!).Serialize();
            receiver.ReceiveTimeout = 200;
            drain = new Thread(Drain) { IsBackground = true, Name = "drain" };
            drain.Start();
        }

        public Socket Sender { get; } = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);

        public SocketAddress To { get; }

        public void Dispose()
        {
            open = false;
            drain.Join();
            receiver.Dispose();
            Sender.Dispose();
        }

        private void Drain()
        {
            var buffer = new byte[2048];
            while (open)
            {
                try
                {
                    receiver.Receive(buffer);
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
                {
                }
            }
        }
    }
}
