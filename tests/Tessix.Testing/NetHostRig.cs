using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using Tessix.Rooms.Server;

namespace Tessix.Testing;

/// <summary>
/// The room server and bare netcode hosts: each a headless host with its network system (scene sync on) and two
/// scenes, "Menu" (loaded first) and "Arena", each holding one prop; no game content unless a test adds it.
/// </summary>
public sealed class NetHostRig : Rig
{
    /// <summary>The version the server speaks and <see cref="AddHostInRoom"/> connects with.</summary>
    public const string Version = "2.0";

    /// <summary>A rig whose server speaks <paramref name="serverVersion"/>; without a server when <paramref name="withServer"/> is false.</summary>
    public NetHostRig(string serverVersion = Version, bool withServer = true)
        : base(withServer ? new RoomServer(new RoomServerOptions { Port = 0, Version = serverVersion }) : null)
    {
    }

    /// <summary>A host on the "Menu" scene, stepped once; <paramref name="content"/> runs before the scene loads (to register templates).</summary>
    public EngineHost AddHost(string name, Action<EngineHost>? content = null)
    {
        var host = CreateHost(name, randomSeed: 7);
        _ = new NetworkSystem(host, new RoomClient { AutomaticallySyncScene = true }) { ServerPort = Server?.Port ?? 0 };
        host.Scenes.Register(new SceneDefinition("Menu", 0, _ => new SceneObject("menu prop")));
        host.Scenes.Register(new SceneDefinition("Arena", 1, _ => new SceneObject("arena prop")));
        content?.Invoke(host);
        host.Scenes.LoadScene("Menu");
        host.Step(FrameSeconds);
        return host;
    }

    /// <summary>A host connected and in the room of the given name: the first host to ask creates it, later ones join.</summary>
    public EngineHost AddHostInRoom(string name, string room, Action<EngineHost>? content = null)
    {
        var server = Server ?? throw new InvalidOperationException("This rig has no server");
        var host = AddHost(name, content);
        var client = Network.Require(host).Client;
        client.Connect("127.0.0.1", server.Port, Version);
        StepUntil(() => client.InLobby, $"{name} joins the lobby");
        if (server.Stats.RoomCount > 0 && Hosts.Count() > 1)
            client.JoinRoom(room);
        else
            client.CreateRoom(room, new RoomOptions());
        StepUntil(() => client.InRoom, $"{name} enters {room}");
        return host;
    }

    /// <summary>Ends a host as if its program were closed; it is no longer stepped.</summary>
    public void Close(EngineHost host) => CloseHost(host);
}
