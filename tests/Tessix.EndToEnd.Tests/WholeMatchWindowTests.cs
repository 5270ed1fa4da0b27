using static Tessix.EndToEnd.Tests.MatchPath;
using static Tessix.EndToEnd.Tests.MenuWindowDriver;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// Whole matches in real windows, played with real input events: a newcomer offline against five bots, two windows
/// on one machine with nothing set up, and three games on a dedicated room server process. Each runs to the kill
/// limit (lowered with the game's own --kill-limit), shows who won and comes back to the match lobby with a clean log.
/// </summary>
public sealed class WholeMatchWindowTests
{
    [WindowFact("xdotool", "import", "tesseract")]
    public void A_newcomer_goes_offline_picks_a_map_joins_and_plays_five_bots_to_the_kill_limit_and_back_to_the_lobby()
    {
        using var app = AppProcess.Start(WindowArgs("Solo"));
        var window = OpenWindow(app);
        ReadUntil(app, window, ["Main Menu", "Offline"]);

        Click(app, window, Offline);
        app.WaitForOutput("Activated Map is Courtyard");
        ReadUntil(app, window, ["Map Selection", "Apply"]);
        Click(app, window, Apply);
        app.WaitForOutput("MatchLobby started");
        JoinInLobby(app, window, "solo");
        app.WaitForOutput("Match starts in");
        ReadUntil(app, window, ["Match starts in"], keepAs: Shot("solo-countdown"));

        WalkAndShoot(app, window);
        Assert.Equal(5, Count(app, "Spawn Bot "));
        ReadGameOver(app, window, "solo");
        BackInLobby(app, window, "solo");
        AssertCleanLog(app);
    }

    [WindowFact("xdotool", "import", "tesseract")]
    public void Two_windows_on_one_machine_play_one_match_online_with_nothing_set_up()
    {
        // No --server: the first game to go online starts the room server on this machine and the second joins it;
        // the port is only moved off the default so a run beside another game on this machine stays apart.
        var port = PortText(FreeUdpPort());
        using var alice = AppProcess.Start([.. WindowArgs("Alice"), "--local-port", port]);
        var aliceWindow = OpenWindow(alice);
        Click(alice, aliceWindow, Online);
        alice.WaitForOutput("Connected to server");
        Click(alice, aliceWindow, CreateMatch);
        alice.WaitForOutput("Activated Map is Courtyard");
        Click(alice, aliceWindow, Apply);
        alice.WaitForOutput("MatchLobby started");

        using var bob = AppProcess.Start([.. WindowArgs("Bob"), "--local-port", port]);
        var bobWindow = OpenWindow(bob);
        Click(bob, bobWindow, Online);
        bob.WaitForOutput("Connected to server");
        Click(bob, bobWindow, QuickMatch);
        bob.WaitForOutput("MatchLobby started");

        JoinInLobby(bob, bobWindow, "bob", others: 1);
        JoinInLobby(alice, aliceWindow, "alice", others: 1);
        alice.WaitForOutput("Match starts in");
        bob.WaitForOutput("Match starts in");
        WalkAndShoot(alice, aliceWindow);
        WalkAndShoot(bob, bobWindow);
        // Both humans and, for the free places, four bots on the master's machine.
        Assert.Equal(4, Count(alice, "Spawn Bot "));
        Assert.Equal(0, Count(bob, "Spawn Bot "));

        ReadGameOver(alice, aliceWindow, "alice");
        ReadGameOver(bob, bobWindow, "bob");
        BackInLobby(alice, aliceWindow, "alice");
        BackInLobby(bob, bobWindow, "bob");
        AssertCleanLog(alice);
        AssertCleanLog(bob);
    }

    [WindowFact("xdotool", "import", "tesseract")]
    public void Three_games_on_a_dedicated_room_server_play_one_match_to_the_kill_limit()
    {
        using var server = AppProcess.StartServer(["--address", "127.0.0.1", "--port", "0"]);
        server.WaitForOutput("Room server listening");
        string[] online = ["--server", "127.0.0.1:" + ListeningPortOf(server)];

        using var alice = AppProcess.Start([.. WindowArgs("Alice"), .. online]);
        var aliceWindow = OpenWindow(alice);
        Click(alice, aliceWindow, Online);
        alice.WaitForOutput("Connected to server");
        Click(alice, aliceWindow, CreateMatch);
        alice.WaitForOutput("Activated Map is Courtyard");
        Click(alice, aliceWindow, Apply);
        alice.WaitForOutput("MatchLobby started");

        var guests = new List<(AppProcess App, string Window, string Name)>();
        try
        {
            foreach (var name in new[] { "Bob", "Carol" })
            {
                var guest = AppProcess.Start([.. WindowArgs(name), .. online]);
                var guestWindow = OpenWindow(guest);
                guests.Add((guest, guestWindow, name));
                Click(guest, guestWindow, Online);
                guest.WaitForOutput("Connected to server");
                Click(guest, guestWindow, QuickMatch);
                guest.WaitForOutput("MatchLobby started");
            }

            foreach (var (guest, guestWindow, name) in guests)
                JoinInLobby(guest, guestWindow, name.ToLowerInvariant(), others: 2);
            JoinInLobby(alice, aliceWindow, "alice", others: 2);
            alice.WaitForOutput("Match starts in");
            foreach (var (guest, _, _) in guests)
                guest.WaitForOutput("Match starts in");
            WalkAndShoot(alice, aliceWindow);
            foreach (var (guest, guestWindow, _) in guests)
                WalkAndShoot(guest, guestWindow);
            Assert.Equal(3, Count(alice, "Spawn Bot "));

            ReadGameOver(alice, aliceWindow, "alice");
            foreach (var (guest, guestWindow, name) in guests)
                ReadGameOver(guest, guestWindow, name.ToLowerInvariant());
            BackInLobby(alice, aliceWindow, "alice");
            foreach (var (guest, guestWindow, name) in guests)
                BackInLobby(guest, guestWindow, name.ToLowerInvariant());
            AssertCleanLog(alice);
            foreach (var (guest, _, _) in guests)
                AssertCleanLog(guest);
            Assert.DoesNotContain("error", server.Output, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            foreach (var (guest, _, _) in guests)
                guest.Dispose();
        }
    }
}
