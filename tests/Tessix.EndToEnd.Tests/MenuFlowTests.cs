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
    private static readonly (float X, float Y) CreateMatch = (0f, -40f);
    private static readonly (float X, float Y) FindMatch = (0f, -170f);
    private static readonly (float X, float Y) SecondMapTile = (-100f, 115f);
    private static readonly (float X, float Y) Apply = (330f, -300f);
    private static readonly (float X, float Y) FirstRowJoin = (410f, 150f);

    [WindowFact("xdotool", "import", "tesseract")]
    public void Offline_then_a_map_then_apply_loads_the_arena()
    {
        using var app = AppProcess.Start(["--no-audio", "--no-msaa", "--fps", "30", "--name", "Solo"]);
        var window = OpenWindow(app, []);
        Assert.Contains("Main Menu", Read(window));

        Click(window, Offline);
        app.WaitForOutput("Activated Map is Courtyard");
        var mapSelection = Read(window);
        Assert.Contains("Map Selection", mapSelection);
        Assert.Contains("Apply", mapSelection);

        Click(window, SecondMapTile);
        app.WaitForOutput("Activated Map is Foundry");
        Click(window, Apply);
        app.WaitForOutput("Scene 'Foundry' loaded");
    }

    [WindowFact("xdotool", "import", "tesseract")]
    public void One_game_creates_a_room_online_and_a_second_finds_it_in_the_server_list_and_joins()
    {
        using var server = AppProcess.StartServer(["--address", "127.0.0.1", "--port", "0"]);
        server.WaitForOutput("Room server listening");
        var port = ListeningPortOf(server);
        string[] common = ["--no-audio", "--no-msaa", "--fps", "30", "--server", "127.0.0.1:" + port];

        using var alice = AppProcess.Start([.. common, "--name", "Alice"]);
        var aliceWindow = OpenWindow(alice, []);
        Click(aliceWindow, Online);
        alice.WaitForOutput("Connected to server");
        var onlineMenu = Read(aliceWindow);
        Assert.Contains("Quick Match", onlineMenu);
        Assert.Contains("Find Match", onlineMenu);
        Click(aliceWindow, CreateMatch);
        alice.WaitForOutput("Activated Map is Courtyard");
        Assert.Contains("Map Selection", Read(aliceWindow));
        Click(aliceWindow, Apply);
        alice.WaitForOutput("Scene 'Courtyard' loaded");

        using var bob = AppProcess.Start([.. common, "--name", "Bob"]);
        var bobWindow = OpenWindow(bob, [aliceWindow]);
        Click(bobWindow, Online);
        bob.WaitForOutput("Connected to server");
        Click(bobWindow, FindMatch);
        Thread.Sleep(500);
        var serverList = Read(bobWindow);
        Assert.Contains("Server List", serverList);
        Assert.Contains("Join", serverList);
        Click(bobWindow, FirstRowJoin);
        bob.WaitForOutput("Scene 'Courtyard' loaded");
    }

    /// <summary>The window's text by OCR: once as it is and once as a high-contrast enlargement, for the light captions on buttons.</summary>
    private static string Read(string window)
    {
        Run("xdotool", "windowraise", window);
        // The pointer ring must not cover a caption: aim the laser off the menu window first.
        Run("xdotool", "mousemove", "--window", window, "100", "650");
        Thread.Sleep(500);
        var shot = Path.Combine(Path.GetTempPath(), $"tessix-menu-{Guid.NewGuid()}.png");
        var contrast = Path.ChangeExtension(shot, ".contrast.png");
        try
        {
            Run("import", "-window", window, shot);
            Run("convert", shot, "-resize", "200%", "-colorspace", "Gray", "-threshold", "70%", "-negate", contrast);
            return Run("tesseract", shot, "stdout") + "\n" + Run("tesseract", contrast, "stdout");
        }
        finally
        {
            File.Delete(shot);
            File.Delete(contrast);
        }
    }
}
