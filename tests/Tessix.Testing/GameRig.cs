using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Engine.UI;
using Tessix.Headset;
using Tessix.Netcode;
using Tessix.Rooms.Server;
using TessixLobby;
using TessixLobby.Content;
using TessixLobby.Core;
using TessixLobby.Menus;

namespace Tessix.Testing;

/// <summary>
/// The real room server on a loopback port and complete headless games, each composed as the app composes it
/// (<see cref="GameComposition"/>) over scripted input, stepped in turn. The static helpers read or drive one game
/// inside its host (use them with <c>using static Tessix.Testing.GameRig;</c>).
/// </summary>
public sealed class GameRig : Rig
{
    private readonly Dictionary<EngineHost, ScriptedInput> inputs = [];

    public GameRig(bool withServer = true)
        : base(withServer ? new RoomServer(new RoomServerOptions { Port = 0, Version = NetworkController.NETCODE_VERSION }) : null)
    {
    }

    /// <summary>Where games go online when the rig has no server, for example a port with nothing behind it.</summary>
    public int ServerPort { get; set; }

    /// <summary>A game on the menu, stepped twice; its headset account has <paramref name="userName"/> (empty: the master hands out a built-in name).</summary>
    public EngineHost AddGame(string name, string userName = "") => AddGame(name, new HeadsetOptions { UserName = userName });

    /// <summary>
    /// A game with the given headset options (user name, emulated headset, hand); with <paramref name="preferencesPath"/>
    /// it reads and writes that preferences file, so a closed game's file starts it again as after a restart.
    /// </summary>
    public EngineHost AddGame(string name, HeadsetOptions headset, string? preferencesPath = null)
    {
        var host = CreateHost(name, randomSeed: 3, preferencesPath);
        inputs[host] = new ScriptedInput(host);
        GameComposition.Compose(host, new GameCompositionOptions
        {
            Headset = headset,
            ServerHost = "127.0.0.1",
            ServerPort = Server?.Port ?? ServerPort,
        });
        host.Step(FrameSeconds);
        host.Step(FrameSeconds);
        return host;
    }

    /// <summary>The scripted mouse and keyboard the game's desktop headset and window read.</summary>
    public ScriptedInput Input(EngineHost game) => inputs[game];

    /// <summary>Ends a game: its client goes away as if the program were closed.</summary>
    public void Close(EngineHost game)
    {
        CloseHost(game);
        inputs.Remove(game);
    }

    /// <summary>Takes a game online by its menu's Online button and waits for the online menu.</summary>
    public void GoOnline(EngineHost game)
    {
        Click(game, "BtnOnline");
        StepUntil(() => ActivePanel(game) == "OnlineMenu", $"{game.Options.Name} reaches the online menu");
    }

    /// <summary>
    /// Two games online: <paramref name="hostName"/> creates a room on the default map through the menu and has it
    /// loaded; <paramref name="guestName"/> waits in the online menu with the room in its list.
    /// </summary>
    public (EngineHost Host, EngineHost Guest) TwoOnlineOneHosting(string hostName = "Alice", string guestName = "Bob")
    {
        var host = AddGame(hostName, hostName);
        var guest = AddGame(guestName, guestName);
        GoOnline(host);
        GoOnline(guest);
        Click(host, "BtnCreateMatch");
        Step();
        Click(host, "BtnApply");
        StepUntil(() => SceneName(host) == Model(host).MatchSettings.MapName && Loading(host) is null, $"{hostName}'s room loads its map");
        StepUntil(() => In(guest, () => NetworkController.Instance!.GetRoomList().Count == 1), $"{guestName} lists the room");
        return (host, guest);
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

    /// <summary>Runs <paramref name="read"/> inside the host, where its singletons and scenes are current.</summary>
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

    /// <summary>The menu window (the lobby manager with its panels).</summary>
    public static TessixLobbyManager Window(EngineHost host) => In(host, () => TessixLobbyManager.Instance!);

    /// <summary>The name of the window's active panel ("MainMenu", "OnlineMenu", "MatchLobby" ...), null without a window.</summary>
    public static string? ActivePanel(EngineHost host) => In(host, () => TessixLobbyManager.Instance?.ActivePanel?.SceneObject.Name);

    /// <summary>The loading screen's message while it shows, else null.</summary>
    public static string? Loading(EngineHost host) => In(host, () =>
    {
        var screen = TessixLobbyManager.Instance!.LoadingScreen!;
        return screen.ActiveSelf ? screen.GetComponent<TessixLoadingScreen>()!.SecondaryTextValue : null;
    });

    public static string? SceneName(EngineHost host) => host.Scenes.LoadedScenes[0].Name;

    /// <summary>Clicks the named button of the window (a shared one, or one inside the active panel or the loading screen).</summary>
    public static void Click(EngineHost host, string buttonName)
    {
        using (host.Enter())
        {
            var window = TessixLobbyManager.Instance!;
            var button = window.SceneObject.GetComponentsInChildren<Button>(includeInactive: false)
                .FirstOrDefault(b => b.SceneObject.Name == buttonName)
                ?? throw new InvalidOperationException($"No visible button '{buttonName}' (panel {window.ActivePanel?.SceneObject.Name})");
            if (!button.IsInteractable())
                throw new InvalidOperationException($"Button '{buttonName}' is not interactable");
            button.OnClick.Invoke();
        }
    }

    /// <summary>True when an object of that name inside the window is active in the hierarchy.</summary>
    public static bool IsShown(EngineHost host, string objectName) => In(host, () =>
        TessixLobbyManager.Instance!.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true)
            .Any(t => t.SceneObject.Name == objectName && t.SceneObject.ActiveInHierarchy));

    public static bool IsMaster(EngineHost host) => In(host, () => Tessix.Netcode.Network.For(host)!.Client.IsMasterClient);

    public static TessixMatchLobby LobbyOf(EngineHost host) => In(host, () => TessixLobbyManager.Instance!.MatchLobby!);

    /// <summary>The lobby's player rows as this game shows them.</summary>
    public static IReadOnlyList<TessixLobbyPlayer> Rows(EngineHost host) => In(host, () => LobbyOf(host).LobbyPlayers.ToArray());

    /// <summary>This game's own lobby player.</summary>
    public static TessixLobbyPlayer Own(EngineHost host) => In(host, () => (TessixLobbyPlayer)Model(host).CurrentPlayer!);

    /// <summary>This game's copy of the row of <paramref name="owner"/>'s own lobby player.</summary>
    public static TessixLobbyPlayer RowOf(EngineHost host, EngineHost owner)
    {
        var actor = Own(owner).NetworkView!.OwnerActor;
        return Rows(host).Single(r => r.NetworkView!.OwnerActor == actor);
    }

    /// <summary>The name, ready state and colour a row shows, from the layout it uses.</summary>
    public static (string Name, string State, Color Swatch) Shown(EngineHost host, TessixLobbyPlayer row) => In(host, () =>
        row.LocalPlayer!.ActiveSelf
            ? (row.TxtPlayerName!.Text, row.BtnJoin!.Value, row.BtnColor!.Color)
            : (row.LblPlayerName!.Value, row.LblPlayerState!.Value, row.LblColor!.Color));
}
