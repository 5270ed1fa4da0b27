using System.Globalization;
using System.Net;
using System.Net.Sockets;

using static Tessix.EndToEnd.Tests.MenuWindowDriver;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// The steps of a whole match in the window, shared by the match tests: through the menus with the laser, the
/// countdown, a fight with the real mouse and keyboard, the game-over text and the way back to the lobby.
/// Each step waits for what the game logs or shows.
/// </summary>
internal static class MatchPath
{
    // Button centres in window canvas units (panel centre plus the button's place in the panel).
    public static readonly (float X, float Y) Online = (0f, 90f);
    public static readonly (float X, float Y) Offline = (0f, -40f);
    public static readonly (float X, float Y) QuickMatch = (0f, 90f);
    public static readonly (float X, float Y) CreateMatch = (0f, -40f);
    public static readonly (float X, float Y) Apply = (330f, -300f);

    /// <summary>The own row's join button: a game lists its own row first.</summary>
    public static readonly (float X, float Y) OwnJoin = (130f, 175f);

    /// <summary>A kill limit a match against bots reaches in well under a minute, set as a player hosting a match would.</summary>
    public const string KillLimit = "3";

    public static string[] WindowArgs(string name) => ["--no-audio", "--no-msaa", "--fps", "30", "--name", name, "--kill-limit", KillLimit];

    /// <summary>Where the screenshots of the match tests are kept for a look: a folder for each test run.</summary>
    public static string ShotFolder { get; } = Path.Combine(Path.GetTempPath(), "tessix-whole-match-shots", $"{DateTime.Now:yyyyMMdd-HHmmss}-{Environment.ProcessId}");

    public static string Shot(string name)
    {
        Directory.CreateDirectory(ShotFolder);
        return Path.Combine(ShotFolder, name);
    }

    /// <summary>A UDP port nobody on this machine listens on just now, for a room server the game starts itself.</summary>
    public static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    /// <summary>Marks the game ready with its row's join button, once its lobby lists its own row and <paramref name="others"/> more.</summary>
    public static void JoinInLobby(AppProcess app, string window, string name, int others = 0)
    {
        app.WaitFor(output => AppProcess.LinesWith(output, "IsRemotePlayer") >= others, $"list {others} other rows in the lobby");
        ReadUntil(app, window, ["Match Lobby", "Join"], keepAs: Shot($"{name}-lobby"));
        Click(app, window, OwnJoin);
    }

    // The status text above the line of sight, light yellow on whatever the arena shows behind it: cut out and
    // reduced to its brightest pixels, it reads on sky, walls and the damage flash alike.
    private const string StatusText = "900x140+190+30";


    /// <summary>
    /// In the arena: walks forward with W and pulls the trigger with the left button until a shot goes off. A dead
    /// player waits for the respawn, and a respawned one closes the player menu the death opened (Tab) before
    /// shooting; a match that ends first leaves nothing to shoot at.
    /// </summary>
    public static void WalkAndShoot(AppProcess app, string window)
    {
        app.WaitForOutput("Spawning own arena player");
        Tool.Run("xdotool", "windowraise", window);
        Tool.Run("xdotool", "mousemove", "--window", window, "640", "360");
        Tool.Run("xdotool", "keydown", "--window", window, "w");
        try
        {
            while (Count(app, "Shot fired") == 0 && Count(app, "Game over shown") == 0)
            {
                if (Count(app, "Local player died") > Count(app, "Local player respawned"))
                {
                    app.WaitFor(output => AppProcess.LinesWith(output, "Local player died") <= AppProcess.LinesWith(output, "Local player respawned")
                        || output.Contains("Game over shown", StringComparison.Ordinal), "respawn its player or end the match");
                    continue;
                }
                if (Count(app, "Player menu opened") > Count(app, "Player menu closed"))
                {
                    PressKey(app, "Tab", "Player menu closed", window);
                    continue;
                }
                var deaths = Count(app, "Local player died");
                Tool.Run("xdotool", "mousedown", "1");
                try
                {
                    app.WaitFor(output => AppProcess.LinesWith(output, "Shot fired") > 0 || AppProcess.LinesWith(output, "Local player died") > deaths
                        || output.Contains("Game over shown", StringComparison.Ordinal), "fire a shot, lose its player or end the match");
                }
                finally
                {
                    Tool.Run("xdotool", "mouseup", "1");
                }
            }
        }
        finally
        {
            Tool.Run("xdotool", "keyup", "--window", window, "w");
        }
    }

    /// <summary>
    /// The kill limit ends the match: the window shows who won. The text stays only the ten seconds before the
    /// lobby, so the window is captured from the moment the game logs it and each capture's status line read,
    /// until one shows the winner or the game is back in the lobby.
    /// </summary>
    public static void ReadGameOver(AppProcess app, string window, string name)
    {
        app.WaitForOutput("Game over shown: ", timeoutSeconds: 180);
        var lobbyRowsBefore = Count(app, "IsLocalPlayer");
        Tool.Run("xdotool", "windowraise", window);
        var shot = Shot($"{name}-game-over.png");
        var part = Path.ChangeExtension(shot, ".status.png");
        var texts = new List<string>();
        while (Count(app, "IsLocalPlayer") == lobbyRowsBefore)
        {
            Tool.Run("import", "-window", window, shot);
            Tool.Run("convert", shot, "-crop", StatusText, "+repage", "-resize", "300%", "-colorspace", "Gray", "-threshold", "80%", "-negate", part);
            texts.Add(Tool.Run("tesseract", part, "stdout").Trim());
            // "You Won!", "Your Team Won!", or "Game Over!" over the winner's name.
            if (texts[^1].Contains("Won", StringComparison.Ordinal) || texts[^1].Contains("Game Over!", StringComparison.Ordinal))
                return;
        }
        Assert.Fail($"No capture of {name}'s window showed who won before the lobby. Read:\n{string.Join("\n--\n", texts)}");
    }

    /// <summary>After the game over the game is back in its match lobby, its own row listed again.</summary>
    public static void BackInLobby(AppProcess app, string window, string name)
    {
        app.WaitFor(output => AppProcess.LinesWith(output, "IsLocalPlayer") >= 2, "put its own row in the lobby again", timeoutSeconds: 60);
        ReadUntil(app, window, ["Match Lobby", "Join"], keepAs: Shot($"{name}-lobby-again"));
    }

    /// <summary>Fails on a warning or an error the game logged (the window's own lines have no label).</summary>
    public static void AssertCleanLog(AppProcess app)
    {
        var bad = app.Output.Split('\n').Where(line => line.Contains("] warning: ", StringComparison.Ordinal) || line.Contains("] error: ", StringComparison.Ordinal)).ToArray();
        Assert.True(bad.Length == 0, $"the log has warnings or errors:\n{string.Join('\n', bad)}");
    }

    public static int Count(AppProcess app, string text) => AppProcess.LinesWith(app.Output, text);

    public static string PortText(int port) => port.ToString(CultureInfo.InvariantCulture);
}
