using Tessix.Rooms.Client;
using Tessix.Rooms.Server;

namespace Tessix.Testing;

/// <summary>The room server and bare room clients (no engine host) over loopback UDP, serviced in turn on the test's thread.</summary>
public sealed class RoomRig : Rig
{
    /// <summary>The version the server speaks and the clients connect with.</summary>
    public const string Version = "2.0";

    private readonly List<RoomClient> clients = [];

    /// <summary>A server with these options; its port is always one the system picks and its version <see cref="Version"/>.</summary>
    public RoomRig(RoomServerOptions? options = null)
        : this(options ?? new RoomServerOptions(), new ListLoggerFactory())
    {
    }

    private RoomRig(RoomServerOptions? options, ListLoggerFactory log)
        : base(options is null ? null : new RoomServer(options with { Port = 0, Version = Version }, log))
    {
        Log = log;
    }

    /// <summary>Clients only, for a server the test runs itself (for example on its own thread).</summary>
    public static RoomRig ClientsOnly() => new(null, new ListLoggerFactory());

    /// <summary>The rig's server, ticked in every step.</summary>
    public new RoomServer Server => base.Server ?? throw new InvalidOperationException("This rig has no server");

    /// <summary>What the server logged.</summary>
    public ListLoggerFactory Log { get; }

    public IReadOnlyList<RoomClient> Clients => clients;

    /// <summary>A client, not yet connected, serviced in every step.</summary>
    public RoomClient AddClient(RoomClientOptions? options = null)
    {
        var client = new RoomClient(options);
        clients.Add(client);
        Attach(client.Service, client);
        return client;
    }

    /// <summary>A client connected and in the lobby.</summary>
    public RoomClient AddConnectedClient(RoomClientOptions? options = null)
    {
        var client = AddClient(options);
        if (!client.Connect("127.0.0.1", Server.Port, Version))
            throw new InvalidOperationException("The client refused to connect");
        StepUntil(() => client.InLobby, "client joins the lobby");
        return client;
    }
}
