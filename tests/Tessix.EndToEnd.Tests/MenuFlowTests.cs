/*
 * Plays two menu paths through the real program: offline to a loaded map, and online, where one
 * game creates a room and a second one joins it. Clicks go to fixed canvas points, with waits on
 * log lines or window text between them, because a point only means a given button while its panel
 * is showing. The processes belong to the test that starts them and are disposed when it ends, the
 * last started first.
 */
using static Tessix.EndToEnd.Tests.MenuWindowDriver;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// The menus in the real window, clicked with the laser by the real mouse (the desktop headset aims the
/// controller at the cursor), against a real room server process; panels are checked by OCR of screenshots.
/// </summary>
public sealed class MenuFlowTests
{
    // Button centres in window canvas units (panel centre plus the button's place in the panel).
    private static readonly (float X, float Y) Online = (0f, 90f);
    private static readonly (float X, float Y) Offline = (0f, -40f);
    /// <summary>
    /// The same point as Offline: a click reaches this button only once the Quick Match panel has
    /// replaced the main menu.
    /// </summary>
    private static readonly (float X, float Y) CreateMatch = (0f, -40f);
    private static readonly (float X, float Y) FindMatch = (0f, -170f);
    /// <summary>
    /// At about 0.4157 pixels a unit, Click turns this into pixel (598, 312) of the 1280 x 720
    /// window.
    /// </summary>
    private static readonly (float X, float Y) SecondMapTile = (-100f, 115f);
    private static readonly (float X, float Y) Apply = (330f, -300f);
    private static readonly (float X, float Y) FirstRowJoin = (410f, 150f);

    [WindowFact("xdotool", "import", "tesseract")]
    public void Offline_then_a_map_then_apply_loads_the_arena()
    {
        using var app = AppProcess.Start(["--no-audio", "--no-msaa", "--fps", "30", "--name", "Solo"]);
        var window = OpenWindow(app);
        ReadUntil(app, window, ["Main Menu"]);

        Click(app, window, Offline);
        app.WaitForOutput("Activated Map is Courtyard");
        ReadUntil(app, window, ["Map Selection", "Apply"]);

        Click(app, window, SecondMapTile);
        app.WaitForOutput("Activated Map is Foundry");
        Click(app, window, Apply);
        app.WaitForOutput("Scene 'Foundry' loaded");
    }

    [WindowFact("xdotool", "import", "tesseract")]
    public void One_game_creates_a_room_online_and_a_second_finds_it_in_the_server_list_and_joins()
    {
        // Port 0 lets the system pick a free port; its number is read back from the server's
        // output, so the listening line has to be logged first.
        using var server = AppProcess.StartServer(["--address", "127.0.0.1", "--port", "0"]);
        server.WaitForOutput("Room server listening");
        var port = ListeningPortOf(server);
        string[] common = ["--no-audio", "--no-msaa", "--fps", "30", "--server", "127.0.0.1:" + port];

        using var alice = AppProcess.Start([.. common, "--name", "Alice"]);
        var aliceWindow = OpenWindow(alice);
        Click(alice, aliceWindow, Online);
        alice.WaitForOutput("Connected to server");
        ReadUntil(alice, aliceWindow, ["Quick Match", "Find Match"]);
        Click(alice, aliceWindow, CreateMatch);
        alice.WaitForOutput("Activated Map is Courtyard");
        ReadUntil(alice, aliceWindow, ["Map Selection"]);
        Click(alice, aliceWindow, Apply);
        alice.WaitForOutput("Scene 'Courtyard' loaded");

        // Bob starts only after Alice's arena has loaded, so that her room is there to fill the
        // first row of his server list.
        using var bob = AppProcess.Start([.. common, "--name", "Bob"]);
        var bobWindow = OpenWindow(bob);
        Click(bob, bobWindow, Online);
        bob.WaitForOutput("Connected to server");
        Click(bob, bobWindow, FindMatch);
        ReadUntil(bob, bobWindow, ["Server List", "Join"]);
        Click(bob, bobWindow, FirstRowJoin);
        bob.WaitForOutput("Scene 'Courtyard' loaded");
    }
}
