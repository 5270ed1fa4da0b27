using System.Diagnostics;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Headset;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using Tessix.Rooms.Server;
using TessixLobby;
using TessixLobby.Content;
using TessixLobby.Core;
using TessixLobby.Menus;

namespace Tessix.Game.Tests.Lobby;

/// <summary>The room server and complete headless games (menu scene, window, model, network) meeting in one lobby over loopback.</summary>
public sealed class LobbyRig : IDisposable
{
    private readonly List<EngineHost> hosts = [];

    public LobbyRig()
    {
        Server = new RoomServer(new RoomServerOptions { Port = 0, Version = NetworkController.NETCODE_VERSION });
        Server.Start();
    }

    public RoomServer Server { get; }

    /// <summary>A game whose headset account has <paramref name="userName"/> (empty: the master hands out a built-in name).</summary>
    public EngineHost AddGame(string hostName, string userName = "")
    {
        var host = new EngineHost(new HostOptions
        {
            Name = hostName,
            PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json"),
            RandomSeed = 3,
        });
        _ = new ScriptedInput(host);
        var options = new HeadsetOptions { UserName = userName };
        HeadsetSystem.Install(host, new DesktopHeadsetSource(host, new InputStateDevices(host), options));
        _ = new NetworkSystem(host, new RoomClient()) { ServerPort = Server.Port };
        GameStartup.Start(host, options);
        hosts.Add(host);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        return host;
    }

    /// <summary>The first game creates a room on the default map; every other one joins it by quick match. All end in the lobby with a record.</summary>
    public void MeetInLobby(params EngineHost[] games)
    {
        foreach (var game in games)
        {
            In(game, () => Model(game).ChangeState(new TessixOnlineState()));
            StepUntil(() => In(game, () => NetworkController.Instance!.ActiveState == NetworkState.CONNECTED_TO_MASTER), "a game connects");
            if (game == games[0])
                In(game, () => Model(game).ChangeState(new TessixCreateOnlineState(Model(game).MapInfo)));
            else
                In(game, () => Model(game).ChangeState(new TessixQuickMatchState()));
            StepUntil(() => In(game, () => Model(game).ActiveState is TessixOnlineMatchLobbyState), "a game enters the lobby");
        }
        StepUntil(() => games.All(g => Rows(g).Count == games.Length && Rows(g).All(r => r.PlayerInfo.Initialized)),
            "every game shows every initialised row");
    }

    /// <summary>Ends a game: its client goes away as if the program were closed.</summary>
    public void Close(EngineHost host)
    {
        hosts.Remove(host);
        host.Dispose();
    }

    public void Step()
    {
        Server.Tick();
        foreach (var host in hosts)
            host.Step(1f / 60f);
        Thread.Yield();
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    public void StepUntil(Func<bool> condition, string what, double timeoutSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException($"Timed out waiting until: {what}");
            Step();
        }
    }

    public void Dispose()
    {
        foreach (var host in hosts)
            host.Dispose();
        Server.Dispose();
    }

    public static T In<T>(EngineHost host, Func<T> read)
    {
        using (host.Enter())
            return read();
    }

    public static void In(EngineHost host, Action action)
    {
        using (host.Enter())
            action();
    }

    public static TessixGameModel Model(EngineHost host) => In(host, () => TessixGameModel.Instance!);

    public static TessixMatchLobby LobbyOf(EngineHost host) => In(host, () => TessixLobbyManager.Instance!.MatchLobby!);

    public static IReadOnlyList<TessixLobbyPlayer> Rows(EngineHost host) => In(host, () => LobbyOf(host).LobbyPlayers.ToArray());

    public static TessixLobbyPlayer Own(EngineHost host) => In(host, () => (TessixLobbyPlayer)Model(host).CurrentPlayer!);

    /// <summary>This game's copy of the row of <paramref name="owner"/>'s own lobby player.</summary>
    public static TessixLobbyPlayer RowOf(EngineHost host, EngineHost owner)
    {
        var actor = Own(owner).NetworkView!.OwnerActor;
        return Rows(host).Single(r => r.NetworkView!.OwnerActor == actor);
    }

    /// <summary>The name and ready state a row shows, from the layout it uses.</summary>
    public static (string Name, string State, Color Swatch) Shown(EngineHost host, TessixLobbyPlayer row) => In(host, () =>
        row.LocalPlayer!.ActiveSelf
            ? (row.TxtPlayerName!.Text, row.BtnJoin!.Value, row.BtnColor!.Color)
            : (row.LblPlayerName!.Value, row.LblPlayerState!.Value, row.LblColor!.Color));

    public static string? ActivePanel(EngineHost host) => In(host, () => TessixLobbyManager.Instance?.ActivePanel?.SceneObject.Name);

    public static bool IsMaster(EngineHost host) => In(host, () => Tessix.Netcode.Network.For(host)!.Client.IsMasterClient);
}
