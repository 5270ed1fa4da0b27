/*
 * Runs an optional room server and any number of headless games by hand, so that a test decides
 * when a frame passes. The constructor starts the server, AddGame builds a game and adds it to the
 * shared host list, and Step advances the server and then the games; Steps and StepUntil only
 * repeat Step. The static helpers enter one game's host before they read or click, because the
 * window and model are reached through static Instance properties. Without a server, set Port
 * before AddGame, which hands it to the new game's network system.
 */
using System.Diagnostics;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Engine.UI;
using Tessix.Headset;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using Tessix.Rooms.Server;
using TessixLobby;
using TessixLobby.Content;
using TessixLobby.Core;
using TessixLobby.Menus;

namespace Tessix.Game.Tests.Menus;

/// <summary>A room server and complete headless games (menu scene, window, model, network), stepped in turn over loopback.</summary>
public sealed class MenuGameRig : IDisposable
{
    /// <summary>
    /// The order of adding is also the order of stepping and of disposal.
    /// </summary>
    private readonly List<EngineHost> hosts = [];

    public MenuGameRig(bool withServer = true)
    {
        if (withServer)
        {
            // Port 0 lets the system choose a free port; AddGame reads the real one back from
            // Server.Port.
            Server = new RoomServer(new RoomServerOptions { Port = 0, Version = NetworkController.NETCODE_VERSION });
            Server.Start();
        }
    }

    public RoomServer? Server { get; }

    /// <summary>Where the games connect; a port with nothing behind it when there is no server.</summary>
    public int Port { get; set; }

    /// <summary>
    /// Input, headset and network are set up before GameStartup.Start runs the game on this host.
    /// The preferences path holds a new Guid, so no game finds settings stored by another, and the
    /// random seed is fixed to keep runs alike.
    /// </summary>
    public EngineHost AddGame(string name)
    {
        var host = new EngineHost(new HostOptions
        {
            Name = name,
            PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json"),
            RandomSeed = 3,
        });
        _ = new ScriptedInput(host);
        var options = new HeadsetOptions { UserName = name };
        HeadsetSystem.Install(host, new DesktopHeadsetSource(host, new InputStateDevices(host), options));
        // A running server's port wins; Port counts only when there is no server.
        _ = new NetworkSystem(host, new RoomClient()) { ServerPort = Server?.Port ?? Port };
        GameStartup.Start(host, options);
        hosts.Add(host);
        // Two frames for the new game alone: neither the server nor the games added earlier move
        // on.
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        return host;
    }

    /// <summary>
    /// One round: the server ticks once, then each game runs a frame of 1/60 s, however much real
    /// time has passed.
    /// </summary>
    public void Step()
    {
        Server?.Tick();
        foreach (var host in hosts)
            host.Step(1f / 60f);
        Thread.Yield();
    }

    /// <summary>
    /// The condition is checked before the first step, so one that already holds costs no frame.
    /// The limit is measured in real time, not in game frames.
    /// </summary>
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

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>
    /// The games go first, so the server outlives its clients.
    /// </summary>
    public void Dispose()
    {
        foreach (var host in hosts)
            host.Dispose();
        Server?.Dispose();
    }

    /// <summary>
    /// The host is entered only while read runs. A property of the returned object that is read
    /// afterwards is evaluated outside it.
    /// </summary>
    public static T In<T>(EngineHost host, Func<T> read)
    {
        using (host.Enter())
            return read();
    }

    public static TessixLobbyManager Window(EngineHost host) => In(host, () => TessixLobbyManager.Instance!);

    public static TessixGameModel Model(EngineHost host) => In(host, () => TessixGameModel.Instance!);

    /// <summary>
    /// Null when there is no window or no active panel.
    /// </summary>
    public static string? ActivePanel(EngineHost host) => In(host, () => TessixLobbyManager.Instance?.ActivePanel?.SceneObject.Name);

    /// <summary>The loading screen's message while it shows, else null.</summary>
    public static string? Loading(EngineHost host) => In(host, () =>
    {
        var screen = TessixLobbyManager.Instance!.LoadingScreen!;
        return screen.ActiveSelf ? screen.GetComponent<TessixLoadingScreen>()!.SecondaryTextValue : null;
    });

    /// <summary>
    /// Looks at the first loaded scene only, and throws when none is loaded.
    /// </summary>
    public static string? SceneName(EngineHost host) => host.Scenes.LoadedScenes[0].Name;

    /// <summary>Clicks the named button of the window (a shared one, or one inside the active panel or the loading screen).</summary>
    public static void Click(EngineHost host, string buttonName)
    {
        using (host.Enter())
        {
            var window = TessixLobbyManager.Instance!;
            // Inactive objects are left out, so a hidden button counts as missing. If several
            // visible buttons share the name, the first is taken.
            var button = window.SceneObject.GetComponentsInChildren<Button>(includeInactive: false)
                .FirstOrDefault(b => b.SceneObject.Name == buttonName)
                ?? throw new InvalidOperationException($"No visible button '{buttonName}' (panel {window.ActivePanel?.SceneObject.Name})");
            Assert.True(button.IsInteractable(), $"button '{buttonName}' is not interactable");
            // Invokes the handlers directly, without a pointer event, so their immediate effects
            // are in place when Click returns.
            button.OnClick.Invoke();
        }
    }

    /// <summary>
    /// Searches inactive objects too but counts only those active up to the root. A name that does
    /// not exist therefore reads as not shown.
    /// </summary>
    public static bool IsShown(EngineHost host, string objectName) => In(host, () =>
        TessixLobbyManager.Instance!.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true)
            .Any(t => t.SceneObject.Name == objectName && t.SceneObject.ActiveInHierarchy));
}
