using System.Globalization;

using static Tessix.EndToEnd.Tests.MenuWindowDriver;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// Two game windows play one team deathmatch through a real room server process, on one team: each walks and
/// turns with real key presses, and the other window shows that body coming into view under its "Teammate" tag
/// and turning (read back by OCR and from the pixels under the tag).
/// </summary>
public sealed class ArenaWindowTests
{
    private static readonly (float X, float Y) Online = (0f, 90f);
    private static readonly (float X, float Y) QuickMatch = (0f, 90f);
    private static readonly (float X, float Y) CreateMatch = (0f, -40f);
    private static readonly (float X, float Y) Apply = (330f, -300f);
    private static readonly (float X, float Y) GameModeDropdown = (410f, 185f);
    private static readonly (float X, float Y) TeamDeathmatch = (410f, 37f);
    private static readonly (float X, float Y) BotsToggle = (296f, -38f);
    private static readonly (float X, float Y) TeamDropdown = (410f, 58f);
    private static readonly (float X, float Y) RedTeam = (410f, -17f);
    private static readonly (float X, float Y) OwnJoin = (130f, 175f);

    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "tessix-arena-shots");

    [WindowFact("xdotool", "import", "tesseract")]
    public void Teammates_walk_and_turn_with_keys_and_each_window_shows_the_other_under_its_tag()
    {
        Directory.CreateDirectory(ShotFolder);
        using var server = AppProcess.StartServer(["--address", "127.0.0.1", "--port", "0"]);
        server.WaitForOutput("Room server listening");
        var port = ListeningPortOf(server);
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

        Click(aliceWindow, BotsToggle);
        Click(aliceWindow, GameModeDropdown);
        Click(aliceWindow, TeamDeathmatch);
        alice.WaitForOutput("GameMode TDM Selected from Dropdown");
        bob.WaitForOutput("SetInternalGameMode(TDM)");
        // The master is in "RED"; Bob, put in "BLUE" by the rule, picks "RED" from his team list.
        Click(bobWindow, TeamDropdown);
        Click(bobWindow, RedTeam);
        Thread.Sleep(1000);
        Click(bobWindow, OwnJoin);
        Click(aliceWindow, OwnJoin);
        alice.WaitForOutput("Starting Match", 30);
        alice.WaitForOutput("Local player's headset rig created");
        bob.WaitForOutput("Local player's headset rig created");
        Thread.Sleep(1500);

        // Both start in far corners behind pillars: each steps aside and walks toward the middle.
        Hold(aliceWindow, "d", 1000);
        Hold(aliceWindow, "w", 2000);
        Hold(bobWindow, "a", 1000);
        Hold(bobWindow, "w", 3500);
        Thread.Sleep(1000);

        var aliceText = ReadTag(aliceWindow, "alice-sees-bob");
        var bobText = ReadTag(bobWindow, "bob-sees-alice");
        Assert.Contains("Bob", aliceText);
        Assert.Contains("Teammate", aliceText);
        Assert.Contains("Alice", bobText);
        Assert.Contains("Teammate", bobText);

        // Bob turns a quarter with three clicks of E: under his tag, Alice's window shows another body.
        var before = Shot(aliceWindow, "alice-bob-before-turn");
        var tag = TagBox(before) ?? throw new Xunit.Sdk.XunitException("no red teammate tag in Alice's window");
        for (var i = 0; i < 3; i++)
            Hold(bobWindow, "e", 150);
        Thread.Sleep(2500);
        var after = Shot(aliceWindow, "alice-bob-after-turn");
        var changed = ChangedPixels(before, after, tag.X0, tag.Y1, tag.X1, tag.Y1 + 3 * (tag.Y1 - tag.Y0));
        Assert.True(changed > 30, $"the body under the tag looks the same after Bob's turn ({changed} pixels changed)");
    }

    private static void Hold(string window, string key, int milliseconds)
    {
        Run("xdotool", "windowraise", window);
        Run("xdotool", "windowfocus", "--sync", window);
        Thread.Sleep(200);
        Run("xdotool", "keydown", key);
        Thread.Sleep(milliseconds);
        Run("xdotool", "keyup", key);
        Thread.Sleep(300);
    }

    private static PngImage Shot(string window, string name)
    {
        Run("xdotool", "windowraise", window);
        Thread.Sleep(600);
        var path = Path.Combine(ShotFolder, name + ".png");
        Run("import", "-window", window, path);
        return PngImage.Load(path);
    }

    /// <summary>The text of the teammate tag in view, cut out and enlarged for OCR; empty when no tag is in view.</summary>
    private static string ReadTag(string window, string name)
    {
        var image = Shot(window, name);
        if (TagBox(image) is not { } box)
            return "";
        var shot = Path.Combine(ShotFolder, name + ".png");
        var tag = Path.Combine(ShotFolder, name + ".tag.png");
        var crop = string.Create(CultureInfo.InvariantCulture, $"{box.X1 - box.X0 + 8}x{box.Y1 - box.Y0 + 8}+{Math.Max(0, box.X0 - 4)}+{Math.Max(0, box.Y0 - 4)}");
        // A few pixels high in the window: enlarged smoothly, inverted and stretched, it reads as one block of text.
        Run("convert", shot, "-crop", crop, "+repage", "-filter", "Lanczos", "-resize", "800%", "-colorspace", "Gray", "-negate", "-normalize", tag);
        return Run("tesseract", tag, "stdout", "--psm", "6") + "\n" + Run("tesseract", tag, "stdout");
    }

    // The bounding box of the team-red tag background: red laid at 70 % over the scene, unlike the pure red of a body.
    private static (int X0, int Y0, int X1, int Y1)? TagBox(PngImage image)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = 0; y < image.Height / 2; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (r > 180 && g is >= 25 and < 110 && b is >= 25 and < 110)
                {
                    x0 = Math.Min(x0, x);
                    y0 = Math.Min(y0, y);
                    x1 = Math.Max(x1, x);
                    y1 = Math.Max(y1, y);
                }
            }
        }
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }

    private static int ChangedPixels(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        var changed = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(a.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(a.Width, x1); x++)
            {
                var (ar, ag, ab) = a[x, y];
                var (br, bg, bb) = b[x, y];
                if (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb) > 60)
                    changed++;
            }
        }
        return changed;
    }
}
