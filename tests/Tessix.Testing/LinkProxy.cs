using System.Net;
using System.Net.Sockets;

namespace Tessix.Testing;

/// <summary>
/// A UDP relay on loopback between one game's client and the room server, stepped with the rig: it loses, delays,
/// reorders and blacks out datagrams as its <see cref="Conditions"/> say, counting time in the rig's frames so that a
/// delay never waits on the clock. Each client socket that speaks through it gets a socket of its own toward the
/// server, as a home router would give it, so a game that reconnects is a new peer to the server.
/// </summary>
public sealed class LinkProxy : IDisposable
{
    private readonly Socket clientSide;
    private readonly IPEndPoint serverEndPoint;
    private readonly Dictionary<IPEndPoint, Socket> flows = [];
    private readonly List<Datagram> inFlight = [];
    private readonly byte[] buffer = new byte[64 * 1024];
    private readonly Random random;
    private long frame;
    private long blackOutUntil = -1;
    private bool disposed;

    public LinkProxy(int serverPort, LinkConditions conditions, int seed)
    {
        serverEndPoint = new IPEndPoint(IPAddress.Loopback, serverPort);
        Conditions = conditions;
        random = new Random(seed);
        clientSide = OpenSocket();
    }

    /// <summary>The loopback port a game connects to instead of the server's.</summary>
    public int Port => ((IPEndPoint)clientSide.LocalEndPoint!).Port;

    /// <summary>What happens to datagrams from now on (each way); those already on the way keep their time.</summary>
    public LinkConditions Conditions { get; set; }

    /// <summary>Datagrams lost by chance or by a black-out, both ways.</summary>
    public long Dropped { get; private set; }

    /// <summary>Datagrams handed on, both ways.</summary>
    public long Carried { get; private set; }

    /// <summary>True while a black-out lasts.</summary>
    public bool IsBlackedOut => frame < blackOutUntil;

    /// <summary>Nothing gets through either way for the next <paramref name="frames"/> frames; what was already on the way is lost too.</summary>
    public void BlackOut(int frames)
    {
        blackOutUntil = frame + frames;
        Dropped += inFlight.Count;
        inFlight.Clear();
    }

    /// <summary>One frame: takes in what arrived on both sides, then hands on every datagram whose time has come.</summary>
    public void Step()
    {
        if (disposed)
            return;
        frame++;
        while (TryReceive(clientSide, out var from, out var data))
        {
            if (!flows.TryGetValue(from, out var flow))
                flows[from] = flow = OpenSocket();
            Admit(data, flow, serverEndPoint);
        }

        foreach (var (client, flow) in flows)
        {
            while (TryReceive(flow, out var from, out var data))
            {
                if (from.Equals(serverEndPoint))
                    Admit(data, clientSide, client);
            }
        }

        for (var i = 0; i < inFlight.Count; i++)
        {
            var datagram = inFlight[i];
            if (datagram.DueFrame > frame)
                continue;
            inFlight.RemoveAt(i--);
            try
            {
                datagram.Via.SendTo(datagram.Data, datagram.To);
                Carried++;
            }
            catch (SocketException)
            {
                Dropped++;
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        clientSide.Dispose();
        foreach (var flow in flows.Values)
            flow.Dispose();
        flows.Clear();
        inFlight.Clear();
    }

    private void Admit(byte[] data, Socket via, IPEndPoint to)
    {
        var conditions = Conditions;
        if (IsBlackedOut || (conditions.LossShare > 0 && random.NextDouble() < conditions.LossShare))
        {
            Dropped++;
            return;
        }

        var jitter = conditions.JitterFrames > 0 ? random.Next(conditions.JitterFrames + 1) : 0;
        inFlight.Add(new Datagram(frame + conditions.DelayFrames + jitter, data, via, to));
    }

    private bool TryReceive(Socket socket, out IPEndPoint from, out byte[] data)
    {
        from = serverEndPoint;
        data = [];
        while (socket.Available > 0)
        {
            EndPoint sender = new IPEndPoint(IPAddress.Loopback, 0);
            int length;
            try
            {
                length = socket.ReceiveFrom(buffer, ref sender);
            }
            catch (SocketException)
            {
                // A port-unreachable report from an earlier send: nothing to read, look again.
                continue;
            }

            from = (IPEndPoint)sender;
            data = buffer.AsSpan(0, length).ToArray();
            return true;
        }

        return false;
    }

    private static Socket OpenSocket()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    private sealed record Datagram(long DueFrame, byte[] Data, Socket Via, IPEndPoint To);
}
