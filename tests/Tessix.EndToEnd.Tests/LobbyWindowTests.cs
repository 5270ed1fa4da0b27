using System.Diagnostics;
using System.Globalization;
using Tessix.Engine;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Core;
using TessixLobby.Menus;

using static Tessix.EndToEnd.Tests.MenuWindowDriver;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// Two game windows and a headless game meet in one match lobby through a real room server process; the windows
/// are clicked with the laser by the real mouse and read back by OCR.
/// </summary>
public sealed class LobbyWindowTests
{
    private static readonly (float X, float Y) Online = (0f, 90f);
    private static readonly (float X, float Y) QuickMatch = (0f, 90f);
    private static readonly (float X, float Y) CreateMatch = (0f, -40f);
    private static readonly (float X, float Y) Apply = (330f, -300f);

    private static readonly (float X, float Y) GameModeDropdown = (410f, 185f);

    // The open list hangs below the dropdown's button, one 74-unit step per item.
    private static (float X, float Y) GameModeItem(int index) => (410f, 111f - index * 74f);

    // The own row's join button: rows stack from the top of the player list, 70 units high, 8 apart.
    private static (float X, float Y) JoinOfRow(int row) => (130f, 175f - row * 78f);

    /// <summary>Where the screenshots of the lobby are kept for a look.</summary>
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "tessix-lobby-shots");

    [WindowFact("xdotool", "import", "tesseract")]
    public void Two_windows_and_a_headless_game_meet_in_one_lobby_with_names_colours_and_ready_states()
    {
        Directory.CreateDirectory(ShotFolder);
        using var server = AppProcess.StartServer(["--address", "127.0.0.1", "--port", "0"]);
        server.WaitForOutput("Room server listening");
        var port = int.Parse(ListeningPortOf(server), CultureInfo.InvariantCulture);
        string[] common = ["--no-audio", "--no-msaa", "--fps", "30", "--server", "127.0.0.1:" + port];

        using var alice = AppProcess.Start([.. common, "--name", "Alice"]);
        var aliceWindow = OpenWindow(alice, []);
        Click(aliceWindow, Online);
        alice.WaitForOutput("Connected to server");
        Click(aliceWindow, CreateMatch);
        alice.WaitForOutput("Activated Map is Courtyard");
        Click(aliceWindow, Apply);
        alice.WaitForOutput("IsLocalPlayer");

        using var bob = AppProcess.Start([.. common, "--name", "Bob"]);
        var bobWindow = OpenWindow(bob, [aliceWindow]);
        Click(bobWindow, Online);
        bob.WaitForOutput("Connected to server");
        Click(bobWindow, QuickMatch);
        bob.WaitForOutput("IsLocalPlayer");

        // The third game: headless, in this process and composed as the app composes it, with no account name, so
        // the master hands it a built-in one.
        using var games = new GameRig(withServer: false) { ServerPort = port };
        var headless = games.AddGame("headless");
        Pump(headless, () => In(headless, () => NetworkController.Instance!.ActiveState == NetworkState.CONNECTED_TO_MASTER), "the headless game connects",
            start: () => TessixGameModel.Instance!.ChangeState(new TessixOnlineState()));
        Pump(headless, () => In(headless, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.Count == 3
                && TessixLobbyManager.Instance.MatchLobby.LobbyPlayers.All(r => r.PlayerInfo.Initialized)),
            "the headless game sees the three rows", start: () => TessixGameModel.Instance!.ChangeState(new TessixQuickMatchState()));
        var records = In(headless, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.Select(r => (r.PlayerInfo.Name, r.PlayerInfo.Color)).OrderBy(r => r.Name).ToArray());
        Assert.Equal([("Alice", PlayerTheme.RED), ("Bob", PlayerTheme.GREEN), ("James", PlayerTheme.BLUE)], records);

        // Bob joins; everyone sees him ready.
        Pump(headless, TimeSpan.FromSeconds(1));
        // Each game shows its own row first: it was there before the room's others arrived.
        Click(bobWindow, JoinOfRow(0), headless);
        Pump(headless, () => In(headless, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.Single(r => r.PlayerInfo.Name == "Bob").PlayerInfo.Ready),
            "Bob's ready record arrives");
        Pump(headless, TimeSpan.FromSeconds(1));

        var aliceText = Read(aliceWindow, "alice", headless);
        var bobText = Read(bobWindow, "bob", headless);
        foreach (var text in new[] { aliceText, bobText })
        {
            Assert.Contains("Match Lobby", text);
            Assert.Contains("Alice", text);
            Assert.Contains("Bob", text);
            Assert.Contains("James", text);
            Assert.Contains("Ready", text);
        }
        Assert.Contains("Waiting", aliceText);
        Assert.Contains("Join", aliceText);
        Assert.Contains("Change Map", aliceText);

        // The master opens the game-mode dropdown with the laser and picks team deathmatch: teams by the rule.
        Click(aliceWindow, GameModeDropdown, headless);
        Click(aliceWindow, GameModeItem(1), headless);
        alice.WaitForOutput("GameMode TDM Selected from Dropdown");
        Pump(headless, () => In(headless, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.All(r => r.PlayerInfo.Team is not null)), "teams arrive");
        var teams = In(headless, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.Select(r => (r.PlayerInfo.Name, r.PlayerInfo.Team)).OrderBy(r => r.Name).ToArray());
        Assert.Equal([("Alice", "RED"), ("Bob", "BLUE"), ("James", "RED")], teams);
        bob.WaitForOutput("SetInternalGameMode(TDM)");
        Assert.Contains("Team DM", Read(aliceWindow, "alice-tdm", headless));
        Assert.Contains("Blue", Read(bobWindow, "bob-tdm", headless));

        // The headless game leaves: its row goes from both windows.
        games.Close(headless);
        alice.WaitForOutput("Removing Player from MatchLobby PlayerLobbyList");
        bob.WaitForOutput("Removing Player from MatchLobby PlayerLobbyList");
        Thread.Sleep(800);
        Assert.DoesNotContain("James", Read(aliceWindow, "alice-two", null));
    }

    private static T In<T>(EngineHost host, Func<T> read)
    {
        using (host.Enter())
            return read();
    }

    /// <summary>Runs the headless game in real time (it talks to a real server) until the condition holds.</summary>
    private static void Pump(EngineHost host, Func<bool> condition, string what, Action? start = null, double timeoutSeconds = 30)
    {
        if (start is not null)
            In(host, () => { start(); return 0; });
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException($"Timed out waiting until: {what}");
            host.Step(1f / 30f);
            Thread.Sleep(33);
        }
    }

    private static void Pump(EngineHost host, TimeSpan duration)
    {
        var watch = Stopwatch.StartNew();
        Pump(host, () => watch.Elapsed >= duration, "time passes");
    }

    private static void Click(string window, (float X, float Y) canvasPoint, EngineHost? keepRunning = null) =>
        MenuWindowDriver.Click(window, canvasPoint, milliseconds => Wait(milliseconds, keepRunning));

    private static void Wait(int milliseconds, EngineHost? keepRunning)
    {
        if (keepRunning is null)
            Thread.Sleep(milliseconds);
        else
            Pump(keepRunning, TimeSpan.FromMilliseconds(milliseconds));
    }

    /// <summary>The window's text by OCR (as it is and as a high-contrast enlargement); the screenshot is kept in <see cref="ShotFolder"/>.</summary>
    private static string Read(string window, string name, EngineHost? keepRunning)
    {
        Run("xdotool", "windowraise", window);
        Run("xdotool", "mousemove", "--window", window, "100", "650");
        Wait(800, keepRunning);
        var shot = Path.Combine(ShotFolder, $"lobby-{name}.png");
        var contrast = Path.Combine(ShotFolder, $"lobby-{name}.contrast.png");
        Run("import", "-window", window, shot);
        var rows = Path.Combine(ShotFolder, $"lobby-{name}.rows.png");
        Run("convert", shot, "-resize", "200%", "-colorspace", "Gray", "-threshold", "70%", "-negate", contrast);
        // The rows' light names on their tinted backgrounds read best cut out, enlarged and inverted.
        Run("convert", shot, "-crop", "340x100+400+270", "+repage", "-resize", "300%", "-colorspace", "Gray", "-negate", rows);
        return Run("tesseract", shot, "stdout") + "\n" + Run("tesseract", contrast, "stdout") + "\n" + Run("tesseract", rows, "stdout");
    }
}
