using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tessix.Engine;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Core;
using TessixLobby.Menus;

using static Tessix.EndToEnd.Tests.MenuWindowDriver;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// Two game windows and a headless game go from the lobby into a match and back through a real room server
/// process: the master starts with the laser, everyone counts down and spawns, and the master's Exit in the
/// in-arena menu brings all of them back to the lobby.
/// </summary>
public sealed class MatchWindowTests
{
    private static readonly (float X, float Y) Online = (0f, 90f);
    private static readonly (float X, float Y) QuickMatch = (0f, 90f);
    private static readonly (float X, float Y) CreateMatch = (0f, -40f);
    private static readonly (float X, float Y) Apply = (330f, -300f);
    private static readonly (float X, float Y) Start = (410f, -300f);
    private static readonly (float X, float Y) JoinOfOwnRow = (130f, 175f);

    // The shared back button, which the in-arena menu labels "Exit".
    private static readonly (float X, float Y) Exit = (-480f, 340f);

    /// <summary>Where the screenshots are kept for a look.</summary>
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "tessix-match-shots");

    [WindowFact("xdotool", "import", "tesseract")]
    public void The_master_starts_everyone_counts_down_and_meets_in_the_arena_and_the_master_s_exit_brings_all_back()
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

        using var games = new GameRig(withServer: false) { ServerPort = port };
        var headless = games.AddGame("headless");
        Pump(headless, () => In(headless, () => NetworkController.Instance!.ActiveState == NetworkState.CONNECTED_TO_MASTER), "the headless game connects",
            start: () => TessixGameModel.Instance!.ChangeState(new TessixOnlineState()));
        Pump(headless, () => Rows(headless).Count == 3 && Rows(headless).All(r => r.PlayerInfo.Initialized), "the headless game sees the three rows",
            start: () => TessixGameModel.Instance!.ChangeState(new TessixQuickMatchState()));
        var counted = new List<int>();
        In(headless, () =>
        {
            var model = TessixGameModel.Instance!;
            model.OnUpdateMatchCounter += () => counted.Add(model.PrematchCountdown);
        });

        // Bob and the headless game join; Alice, the master, starts with the laser.
        Pump(headless, TimeSpan.FromSeconds(1));
        Click(bobWindow, JoinOfOwnRow, headless);
        Pump(headless, () => Rows(headless).Single(r => r.PlayerInfo.Name == "Bob").PlayerInfo.Ready, "Bob is ready");
        In(headless, () => ((TessixLobbyPlayer)TessixGameModel.Instance!.CurrentPlayer!).BtnJoinClick());
        Pump(headless, () => Rows(headless).Single(r => r.PlayerInfo.Name == "James").PlayerInfo.Ready, "the headless game is ready");
        Click(aliceWindow, Start, headless);
        Pump(headless, () => counted.Contains(4), "the countdown reaches the headless game");
        // Both shots while the countdown runs; reading them takes longer than what is left of it.
        var aliceCounting = Shoot(aliceWindow, "alice-countdown", headless);
        var bobCounting = Shoot(bobWindow, "bob-countdown", headless);
        Assert.Contains("Match starts in", Ocr(aliceCounting));
        Assert.Contains("Match starts in", Ocr(bobCounting));

        // Everyone is spawned: three people and three bots, the people each at a start position of their own.
        Pump(headless, () => Playing(headless) && Arena(headless).Length == 6, "the match runs on the headless game");
        alice.WaitForOutput("Starting Match");
        Pump(headless, TimeSpan.FromSeconds(2));
        Assert.Equal([4, 3], counted.Take(2));
        var people = Arena(headless).Where(p => !p.PlayerInfo.IsBot).ToArray();
        Assert.Equal(["Alice", "Bob", "James"], people.Select(p => p.PlayerInfo.Name!).Order());
        var spots = people.Select(p => In(headless, () => p.Transform.Position)).ToArray();
        var starts = In(headless, () => TessixGameModel.Instance!.StartPositions.Select(s => s.Position).ToArray());
        Assert.All(spots, spot => Assert.Contains(starts, s => Vector2.Distance(new(s.X, s.Z), new(spot.X, spot.Z)) < 0.5f));
        Assert.Equal(3, spots.Select(s => (MathF.Round(s.X), MathF.Round(s.Z))).Distinct().Count());
        Assert.DoesNotContain("Match Lobby", Read(aliceWindow, "alice-arena", headless, inMenu: false));
        Assert.DoesNotContain("Match Lobby", Read(bobWindow, "bob-arena", headless, inMenu: false));

        // Alice opens the player menu, reads the scoreboard and exits: the match ends for everyone.
        Press(aliceWindow, "Tab", headless);
        var menu = Read(aliceWindow, "alice-menu", headless);
        Assert.Contains("Arena Menu", menu);
        Assert.Contains("Bob", menu);
        ClickUntil(alice, aliceWindow, Exit, "Back Button clicked", headless);
        Pump(headless, () => InLobby(headless) && Arena(headless).Length == 0 && Rows(headless).Count == 3
            && Rows(headless).All(r => r.PlayerInfo is { Initialized: true, Ready: false }), "everyone is back in the lobby");
        Assert.Equal(["Alice", "Bob", "James"], Rows(headless).Select(r => r.PlayerInfo.Name!).Order());
        foreach (var (window, name) in new[] { (aliceWindow, "alice"), (bobWindow, "bob") })
        {
            var text = Read(window, name + "-back", headless);
            // The rows themselves are checked on the headless game; OCR reads the panel and the others' states.
            Assert.Contains("Match Lobby", text);
            Assert.Contains("Waiting", text);
        }
    }

    private static T In<T>(EngineHost host, Func<T> read)
    {
        using (host.Enter())
            return read();
    }

    private static void In(EngineHost host, Action action)
    {
        using (host.Enter())
            action();
    }

    private static IReadOnlyList<TessixLobbyPlayer> Rows(EngineHost host) => In(host, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.ToArray());

    private static TessixArenaPlayer[] Arena(EngineHost host) =>
        In(host, () => host.Objects.FindObjectsOfType<TessixArenaPlayer>().Where(p => !p.IsDestroyed).ToArray());

    private static bool Playing(EngineHost host) => In(host, () => TessixGameModel.Instance!.ActiveState is TessixOnlinePlayingState);

    private static bool InLobby(EngineHost host) => In(host, () => TessixGameModel.Instance!.ActiveState is TessixOnlineMatchLobbyState);

    /// <summary>Runs the headless game in real time (it talks to a real server) until the condition holds.</summary>
    private static void Pump(EngineHost host, Func<bool> condition, string what, Action? start = null, double timeoutSeconds = 30)
    {
        if (start is not null)
            In(host, start);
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

    /// <summary>
    /// Clicks until the app logs <paramref name="logged"/>: the menu that just opened frees the cursor a few frames
    /// late, and the pointer it puts back can swallow the first move.
    /// </summary>
    private static void ClickUntil(AppProcess app, string window, (float X, float Y) canvasPoint, string logged, EngineHost keepRunning)
    {
        var where = new List<string>();
        for (var attempt = 0; attempt < 4 && !app.Output.Contains(logged, StringComparison.Ordinal); attempt++)
        {
            Click(window, canvasPoint, keepRunning);
            where.Add(Run("xdotool", "getmouselocation").Trim());
            Wait(1000, keepRunning);
        }
        Assert.True(app.Output.Contains(logged, StringComparison.Ordinal), $"no '{logged}' after clicks with the pointer at: {string.Join("; ", where)}");
    }

    /// <summary>A key held across a few frames of the focused window, so the game sees it.</summary>
    private static void Press(string window, string key, EngineHost keepRunning)
    {
        // The keyboard focus too: a window that lost it to another keeps the cursor it had then.
        Run("xdotool", "windowraise", window);
        Run("xdotool", "windowfocus", window);
        Run("xdotool", "mousemove", "--window", window, "640", "360");
        Run("xdotool", "keydown", "--window", window, key);
        Wait(200, keepRunning);
        Run("xdotool", "keyup", "--window", window, key);
        Wait(1000, keepRunning);
    }

    private static void Wait(int milliseconds, EngineHost? keepRunning)
    {
        if (keepRunning is null)
            Thread.Sleep(milliseconds);
        else
            Pump(keepRunning, TimeSpan.FromMilliseconds(milliseconds));
    }

    /// <summary>The window's text by OCR (as it is and as a high-contrast enlargement).</summary>
    private static string Read(string window, string name, EngineHost keepRunning, bool inMenu = true) => Ocr(Shoot(window, name, keepRunning, inMenu));

    /// <summary>A screenshot of the raised window, kept in <see cref="ShotFolder"/>.</summary>
    private static string Shoot(string window, string name, EngineHost keepRunning, bool inMenu = true)
    {
        Run("xdotool", "windowraise", window);
        // In a menu the laser follows the cursor: off the rows with it. In the arena the mouse turns the head: leave it.
        if (inMenu)
            Run("xdotool", "mousemove", "--window", window, "100", "650");
        Wait(500, keepRunning);
        var shot = Path.Combine(ShotFolder, $"match-{name}.png");
        Run("import", "-window", window, shot);
        return shot;
    }

    private static string Ocr(string shot)
    {
        var contrast = Path.ChangeExtension(shot, ".contrast.png");
        Run("convert", shot, "-resize", "200%", "-colorspace", "Gray", "-threshold", "70%", "-negate", contrast);
        // The lobby rows' light names on their tinted backgrounds read best cut out, enlarged and inverted.
        var rows = Path.ChangeExtension(shot, ".rows.png");
        Run("convert", shot, "-crop", "340x110+400+270", "+repage", "-resize", "300%", "-colorspace", "Gray", "-negate", rows);
        return Run("tesseract", shot, "stdout") + "\n" + Run("tesseract", contrast, "stdout") + "\n" + Run("tesseract", rows, "stdout");
    }
}
