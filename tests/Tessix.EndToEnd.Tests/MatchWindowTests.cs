using System.Diagnostics;
using System.Numerics;
using Tessix.Engine;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Core;
using TessixLobby.Menus;

using static Tessix.EndToEnd.Tests.MenuWindowDriver;
using static Tessix.EndToEnd.Tests.RealtimeGame;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// Two game windows and a headless game go from the lobby into a match and back through a real room server
/// process: the master starts with the laser, everyone counts down and spawns, and the master's Exit in the
/// in-arena menu brings all of them back to the lobby.
/// </summary>
public sealed class MatchWindowTests
{
    private static readonly (float X, float Y) Start = (410f, -300f);
    private static readonly (float X, float Y) JoinOfOwnRow = (130f, 175f);
    private static readonly (float X, float Y) BotsToggle = (296f, -38f);

    // The shared back button, which the in-arena menu labels "Exit".
    private static readonly (float X, float Y) Exit = (-480f, 340f);

    /// <summary>Where the screenshots are kept for a look: a folder for each run.</summary>
    public static string ShotFolder { get; } = Path.Combine(Path.GetTempPath(), "tessix-match-shots", $"{DateTime.Now:yyyyMMdd-HHmmss}-{Environment.ProcessId}");

    [WindowFact("xdotool", "import", "tesseract")]
    public void The_master_starts_everyone_counts_down_and_meets_in_the_arena_and_the_master_s_exit_brings_all_back()
    {
        Directory.CreateDirectory(ShotFolder);
        using var lobby = TwoWindowsInALobby.Open();
        var (alice, aliceWindow, bob, bobWindow, port) = (lobby.Alice, lobby.AliceWindow, lobby.Bob, lobby.BobWindow, lobby.Port);

        using var games = new GameRig(withServer: false) { ServerPort = port };
        var headless = games.AddGame("headless");
        Action keepRunning = () => Step(headless);
        Pump(headless, () => GameRig.In(headless, () => NetworkController.Instance!.ActiveState == NetworkState.CONNECTED_TO_MASTER), "the headless game connects",
            start: () => TessixGameModel.Instance!.ChangeState(new TessixOnlineState()));
        Pump(headless, () => LobbyRows(headless).Count == 3 && LobbyRows(headless).All(r => r.PlayerInfo.Initialized), "the headless game sees the three rows",
            start: () => TessixGameModel.Instance!.ChangeState(new TessixQuickMatchState()));
        var counted = new List<int>();
        GameRig.In(headless, () =>
        {
            var model = TessixGameModel.Instance!;
            model.OnUpdateMatchCounter += () => counted.Add(model.PrematchCountdown);
        });

        // Without bots: they would play the match to its kill limit while the software-drawn windows are read.
        Click(alice, aliceWindow, BotsToggle, keepRunning);
        Pump(headless, () => GameRig.In(headless, () => !TessixGameModel.Instance!.MatchSettings.SpawnBots), "the headless game hears that bots are off");

        // Bob and the headless game join; Alice, the master, starts with the laser.
        bob.WaitFor(output => AppProcess.LinesWith(output, "IsRemotePlayer") >= 2, "list two remote rows", whileWaiting: keepRunning);
        Click(bob, bobWindow, JoinOfOwnRow, keepRunning);
        Pump(headless, () => LobbyRows(headless).Single(r => r.PlayerInfo.Name == "Bob").PlayerInfo.Ready, "Bob is ready");
        GameRig.In(headless, () => ((TessixLobbyPlayer)TessixGameModel.Instance!.CurrentPlayer!).BtnJoinClick());
        Pump(headless, () => LobbyRows(headless).Single(r => r.PlayerInfo.Name == "James").PlayerInfo.Ready, "the headless game is ready");
        Click(alice, aliceWindow, Start, keepRunning);
        Pump(headless, () => counted.Contains(4), "the countdown reaches the headless game");
        // The windows have shown the counter for a while once each has heard its second value ("network event: 1"
        // is the counter's event); both shots while the countdown runs, as reading them takes longer than what is left.
        foreach (var window in new[] { alice, bob })
            window.WaitFor(output => AppProcess.LinesWith(output, "network event: 1") >= 2, "hear the counter twice", whileWaiting: keepRunning);
        var aliceCounting = Shoot(alice, aliceWindow, "alice-countdown");
        var bobCounting = Shoot(bob, bobWindow, "bob-countdown");
        Assert.Contains("Match starts in", Ocr(aliceCounting));
        Assert.Contains("Match starts in", Ocr(bobCounting));

        // Everyone is spawned: the three people, each at a start position of their own.
        Pump(headless, () => Playing(headless) && Arena(headless).Length == 3, "the match runs on the headless game");
        alice.WaitForOutput("Starting Match", whileWaiting: keepRunning);
        Assert.Equal([4, 3, 2, 1, 0], counted.Take(5));
        var people = Arena(headless).Where(p => !p.PlayerInfo.IsBot).ToArray();
        Assert.Equal(["Alice", "Bob", "James"], people.Select(p => p.PlayerInfo.Name!).Order());
        var starts = GameRig.In(headless, () => TessixGameModel.Instance!.StartPositions.Select(s => new Vector2(s.Position.X, s.Position.Z)).ToArray());
        int StartOf(TessixArenaPlayer player) => GameRig.In(headless, () =>
            Array.FindIndex(starts, s => Vector2.Distance(s, new Vector2(player.Transform.Position.X, player.Transform.Position.Z)) < 0.5f));
        Pump(headless, () => people.All(p => StartOf(p) >= 0), "everyone's copy stands at a start position");
        Assert.Equal(3, people.Select(StartOf).Distinct().Count());
        // A window draws its own arena view a frame or more after the others see its body there.
        ReadUntil(alice, aliceWindow, [], absent: ["Match Lobby"], keepAs: Shot("alice-arena"), whileWaiting: keepRunning, keepCursor: true);
        ReadUntil(bob, bobWindow, [], absent: ["Match Lobby"], keepAs: Shot("bob-arena"), whileWaiting: keepRunning, keepCursor: true);

        // Alice opens the player menu, reads the scoreboard and exits: the match ends for everyone. The window
        // takes the keyboard focus first: one that lost it to another keeps the cursor it had then.
        Tool.Run("xdotool", "windowraise", aliceWindow);
        Tool.Run("xdotool", "windowfocus", aliceWindow);
        PressKey(alice, "Tab", TessixArenaMenu.ShownLog, aliceWindow);
        // The pointer ring can stand on the middle of the scoreboard and hide a row, and the small column titles read
        // poorly: the window is read for the menu's title and the scoreboard's top row, Alice's own.
        ReadUntil(alice, aliceWindow, ["Arena Menu", "Alice"], keepAs: Shot("alice-menu"), whileWaiting: keepRunning);
        Click(alice, aliceWindow, Exit, keepRunning);
        alice.WaitForOutput("Back Button clicked", whileWaiting: keepRunning);
        Pump(headless, () => InLobby(headless) && Arena(headless).Length == 0 && LobbyRows(headless).Count == 3
            && LobbyRows(headless).All(r => r.PlayerInfo is { Initialized: true, Ready: false }), "everyone is back in the lobby");
        Assert.Equal(["Alice", "Bob", "James"], LobbyRows(headless).Select(r => r.PlayerInfo.Name!).Order());
        // The rows themselves are checked on the headless game; OCR reads the panel and the others' states.
        ReadUntil(alice, aliceWindow, ["Match Lobby", "Waiting"], keepAs: Shot("alice-back"), crop: Rows, whileWaiting: keepRunning);
        ReadUntil(bob, bobWindow, ["Match Lobby", "Waiting"], keepAs: Shot("bob-back"), crop: Rows, whileWaiting: keepRunning);
    }

    // The rows' light names on their tinted backgrounds read best cut out, enlarged and inverted.
    private const string Rows = "340x110+400+270";

    private static string Shot(string name) => Path.Combine(ShotFolder, $"match-{name}");

    private static IReadOnlyList<TessixLobbyPlayer> LobbyRows(EngineHost host) => GameRig.In(host, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.ToArray());

    private static TessixArenaPlayer[] Arena(EngineHost host) =>
        GameRig.In(host, () => host.Objects.FindObjectsOfType<TessixArenaPlayer>().Where(p => !p.IsDestroyed).ToArray());

    private static bool Playing(EngineHost host) => GameRig.In(host, () => TessixGameModel.Instance!.ActiveState is TessixOnlinePlayingState);

    private static bool InLobby(EngineHost host) => GameRig.In(host, () => TessixGameModel.Instance!.ActiveState is TessixOnlineMatchLobbyState);

    /// <summary>A screenshot of the raised window, without moving the cursor (in the arena the mouse turns the head).</summary>
    private static string Shoot(AppProcess app, string window, string name)
    {
        Tool.Run("xdotool", "windowraise", window);
        var shot = Shot(name) + ".png";
        Tool.Run("import", "-window", window, shot);
        Assert.False(app.HasExited, $"the program ended: {app.Output}");
        return shot;
    }

    private static string Ocr(string shot)
    {
        var contrast = Path.ChangeExtension(shot, ".contrast.png");
        Tool.Run("convert", shot, "-resize", "200%", "-colorspace", "Gray", "-threshold", "70%", "-negate", contrast);
        return Tool.Run("tesseract", shot, "stdout") + "\n" + Tool.Run("tesseract", contrast, "stdout");
    }
}
