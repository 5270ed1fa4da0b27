using System.Diagnostics;
using Tessix.Engine;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Core;
using TessixLobby.Menus;

using static Tessix.EndToEnd.Tests.MenuWindowDriver;
using static Tessix.EndToEnd.Tests.RealtimeGame;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// Two game windows and a headless game meet in one match lobby through a real room server process; the windows
/// are clicked with the laser by the real mouse and read back by OCR.
/// </summary>
public sealed class LobbyWindowTests
{

    private static readonly (float X, float Y) GameModeDropdown = (410f, 185f);

    // The open list hangs below the dropdown's button, one 74-unit step per item.
    private static (float X, float Y) GameModeItem(int index) => (410f, 111f - index * 74f);

    // The own row's join button: rows stack from the top of the player list, 70 units high, 8 apart.
    private static (float X, float Y) JoinOfRow(int row) => (130f, 175f - row * 78f);

    /// <summary>Where the screenshots of the lobby are kept for a look: a folder for each test run, so runs side by side keep theirs apart.</summary>
    public static string ShotFolder { get; } = Path.Combine(Path.GetTempPath(), "tessix-lobby-shots", $"{DateTime.Now:yyyyMMdd-HHmmss}-{Environment.ProcessId}");

    [WindowFact("xdotool", "import", "tesseract")]
    public void Two_windows_and_a_headless_game_meet_in_one_lobby_with_names_colours_and_ready_states()
    {
        Directory.CreateDirectory(ShotFolder);
        using var lobby = TwoWindowsInALobby.Open();
        var (alice, aliceWindow, bob, bobWindow, port) = (lobby.Alice, lobby.AliceWindow, lobby.Bob, lobby.BobWindow, lobby.Port);

        // The third game: headless, in this process and composed as the app composes it, with no account name, so
        // the master hands it a built-in one.
        using var games = new GameRig(withServer: false) { ServerPort = port };
        var headless = games.AddGame("headless");
        Action keepRunning = () => Step(headless);
        Pump(headless, () => GameRig.In(headless, () => NetworkController.Instance!.ActiveState == NetworkState.CONNECTED_TO_MASTER), "the headless game connects",
            start: () => TessixGameModel.Instance!.ChangeState(new TessixOnlineState()));
        Pump(headless, () => GameRig.In(headless, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.Count == 3
                && TessixLobbyManager.Instance.MatchLobby.LobbyPlayers.All(r => r.PlayerInfo.Initialized)),
            "the headless game sees the three rows", start: () => TessixGameModel.Instance!.ChangeState(new TessixQuickMatchState()));
        var records = GameRig.In(headless, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.Select(r => (r.PlayerInfo.Name, r.PlayerInfo.Color)).OrderBy(r => r.Name).ToArray());
        Assert.Equal([("Alice", PlayerTheme.RED), ("Bob", PlayerTheme.GREEN), ("James", PlayerTheme.BLUE)], records);

        // Each window has the other two rows before Bob joins; each game shows its own row first.
        foreach (var window in new[] { alice, bob })
            window.WaitFor(output => AppProcess.LinesWith(output, "IsRemotePlayer") >= 2, "list two remote rows", whileWaiting: keepRunning);
        Click(bob, bobWindow, JoinOfRow(0), keepRunning);
        Pump(headless, () => GameRig.In(headless, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.Single(r => r.PlayerInfo.Name == "Bob").PlayerInfo.Ready),
            "Bob's ready record arrives");

        string[] everyone = ["Match Lobby", "Alice", "Bob", "James", "Ready"];
        ReadUntil(alice, aliceWindow, [.. everyone, "Waiting", "Join", "Change Map"], keepAs: Shot("alice"), crop: Rows, whileWaiting: keepRunning);
        ReadUntil(bob, bobWindow, everyone, keepAs: Shot("bob"), crop: Rows, whileWaiting: keepRunning);

        // The master opens the game-mode dropdown with the laser and picks team deathmatch: teams by the rule.
        Click(alice, aliceWindow, GameModeDropdown, keepRunning);
        Click(alice, aliceWindow, GameModeItem(1), keepRunning);
        alice.WaitForOutput("GameMode TDM Selected from Dropdown", whileWaiting: keepRunning);
        Pump(headless, () => GameRig.In(headless, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.All(r => r.PlayerInfo.Team is not null)), "teams arrive");
        var teams = GameRig.In(headless, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.Select(r => (r.PlayerInfo.Name, r.PlayerInfo.Team)).OrderBy(r => r.Name).ToArray());
        Assert.Equal([("Alice", "RED"), ("Bob", "BLUE"), ("James", "RED")], teams);
        bob.WaitForOutput("SetInternalGameMode(TDM)", whileWaiting: keepRunning);
        ReadUntil(alice, aliceWindow, ["Team DM"], keepAs: Shot("alice-tdm"), crop: Rows, whileWaiting: keepRunning);
        ReadUntil(bob, bobWindow, ["Blue"], keepAs: Shot("bob-tdm"), crop: Rows, whileWaiting: keepRunning);

        // The headless game leaves: its row goes from both windows.
        games.Close(headless);
        alice.WaitForOutput("Removing Player from MatchLobby PlayerLobbyList");
        bob.WaitForOutput("Removing Player from MatchLobby PlayerLobbyList");
        ReadUntil(alice, aliceWindow, ["Alice", "Bob"], absent: ["James"], keepAs: Shot("alice-two"), crop: Rows);
    }

    // The rows' light names on their tinted backgrounds read best cut out, enlarged and inverted.
    private const string Rows = "340x100+400+270";

    private static string Shot(string name) => Path.Combine(ShotFolder, $"lobby-{name}");
}
