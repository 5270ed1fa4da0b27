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
    private static readonly (float X, float Y) GameModeDropdown = (410f, 185f);
    private static readonly (float X, float Y) TeamDeathmatch = (410f, 37f);
    private static readonly (float X, float Y) BotsToggle = (296f, -38f);
    private static readonly (float X, float Y) TeamDropdown = (410f, 58f);
    private static readonly (float X, float Y) RedTeam = (410f, -17f);
    private static readonly (float X, float Y) OwnJoin = (130f, 175f);

    public static string ShotFolder { get; } = Path.Combine(Path.GetTempPath(), "tessix-arena-shots", $"{DateTime.Now:yyyyMMdd-HHmmss}-{Environment.ProcessId}");

    [WindowFact("xdotool", "import", "tesseract")]
    public void Teammates_walk_and_turn_with_keys_and_each_window_shows_the_other_under_its_tag()
    {
        Directory.CreateDirectory(ShotFolder);
        using var lobby = TwoWindowsInALobby.Open();
        var (alice, aliceWindow, bob, bobWindow) = (lobby.Alice, lobby.AliceWindow, lobby.Bob, lobby.BobWindow);

        Click(alice, aliceWindow, BotsToggle);
        Click(alice, aliceWindow, GameModeDropdown);
        Click(alice, aliceWindow, TeamDeathmatch);
        alice.WaitForOutput("GameMode TDM Selected from Dropdown");
        bob.WaitForOutput("SetInternalGameMode(TDM)");
        // The master is in "RED"; Bob, put in "BLUE" by the rule, picks "RED" from his team list. His team and
        // ready requests reach the master in the order sent.
        Click(bob, bobWindow, TeamDropdown);
        Click(bob, bobWindow, RedTeam);
        bob.WaitForOutput("Team RED Selected from Dropdown");
        Click(bob, bobWindow, OwnJoin);
        Click(alice, aliceWindow, OwnJoin);
        alice.WaitForOutput("Starting Match", 30);
        alice.WaitForOutput("Local player's headset rig created");
        bob.WaitForOutput("Local player's headset rig created");

        // Both start in far corners behind pillars: each steps aside and walks toward the middle. How long a
        // key is held is the walk itself.
        Hold(aliceWindow, "d", 1000);
        Hold(aliceWindow, "w", 2000);
        Hold(bobWindow, "a", 1000);
        Hold(bobWindow, "w", 3500);

        ShotWithTag(alice, aliceWindow, "alice-sees-bob", "Bob");
        ShotWithTag(bob, bobWindow, "bob-sees-alice", "Alice");

        // Bob turns a quarter with three clicks of E: under his tag, Alice's window comes to show another body.
        // Every shot of Alice's window counts only once its tag reads "Bob": with no window manager a capture
        // taken before the raise has landed shows Bob's window instead.
        var before = ShotWithTag(alice, aliceWindow, "alice-bob-before-turn", "Bob");
        var tag = TagBox(before)!.Value;
        for (var i = 0; i < 3; i++)
            Hold(bobWindow, "e", 150);
        var changed = 0;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (changed <= 30 && waited.Elapsed.TotalSeconds < 30)
        {
            var after = ShotWithTag(alice, aliceWindow, "alice-bob-after-turn", "Bob");
            changed = ChangedPixels(before, after, tag.X0, tag.Y1, tag.X1, tag.Y1 + 3 * (tag.Y1 - tag.Y0));
        }
        Assert.True(changed > 30, $"the body under the tag looks the same after Bob's turn ({changed} pixels changed)");
    }

    private static void Hold(string window, string key, int milliseconds)
    {
        Tool.Run("xdotool", "windowraise", window);
        Tool.Run("xdotool", "windowfocus", "--sync", window);
        Tool.Run("xdotool", "keydown", key);
        Thread.Sleep(milliseconds);
        Tool.Run("xdotool", "keyup", key);
    }

    private static PngImage Shot(string window, string name)
    {
        Tool.Run("xdotool", "windowraise", window);
        var path = Path.Combine(ShotFolder, name + ".png");
        Tool.Run("import", "-window", window, path);
        return PngImage.Load(path);
    }

    /// <summary>Takes shots of the window until its teammate tag names <paramref name="name"/> (the body may still be walking into view), and answers that shot.</summary>
    private static PngImage ShotWithTag(AppProcess app, string window, string shotName, string name)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var image = Shot(window, shotName);
            var text = ReadTag(shotName, image);
            if (text.Contains(name, StringComparison.Ordinal) && ReadsAsTeammate(text))
                return image;
            if (waited.Elapsed.TotalSeconds > 60)
                Assert.Fail($"No teammate tag naming {name} came into view; last read: '{text}'. Output:\n{app.Output}");
        }
    }

    // A few pixels high, "Teammate" comes back from OCR as "Teammoete", "Teommoete" and the like: a word within three
    // letters' edits of it counts (the tag's only other texts are the name and the kill notices).
    private static bool ReadsAsTeammate(string text) =>
        text.Split((char[])[' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries).Any(word => EditDistance(word, "Teammate") <= 3);

    private static int EditDistance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>The text of the teammate tag in a shot, cut out and enlarged for OCR; empty when no tag is in view.</summary>
    private static string ReadTag(string name, PngImage? image = null)
    {
        var shot = Path.Combine(ShotFolder, name + ".png");
        if (TagBox(image ?? PngImage.Load(shot)) is not { } box)
            return "";
        var tag = Path.Combine(ShotFolder, name + ".tag.png");
        var crop = string.Create(CultureInfo.InvariantCulture, $"{box.X1 - box.X0 + 8}x{box.Y1 - box.Y0 + 8}+{Math.Max(0, box.X0 - 4)}+{Math.Max(0, box.Y0 - 4)}");
        // A few pixels high in the window: enlarged smoothly, inverted and stretched, it reads as one block of text.
        Tool.Run("convert", shot, "-crop", crop, "+repage", "-filter", "Lanczos", "-resize", "800%", "-colorspace", "Gray", "-negate", "-normalize", tag);
        return Tool.Run("tesseract", tag, "stdout", "--psm", "6") + "\n" + Tool.Run("tesseract", tag, "stdout");
    }

    // The bounding box of the team-red tag background: red laid at 70 % over the scene, unlike the pure red of a
    // body; the largest wide patch of it, since a lit red banner on a wall can have some of the same red.
    private static (int X0, int Y0, int X1, int Y1)? TagBox(PngImage image)
    {
        var height = image.Height;
        var seen = new bool[image.Width, height];
        bool IsTagRed(int x, int y)
        {
            var (r, g, b) = image[x, y];
            return r > 180 && g is >= 25 and < 110 && b is >= 25 and < 110;
        }

        var patches = new List<(int X0, int Y0, int X1, int Y1, int Area)>();
        var stack = new Stack<(int X, int Y)>();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (seen[x, y] || !IsTagRed(x, y))
                    continue;
                int x0 = x, y0 = y, x1 = x, y1 = y, area = 0;
                seen[x, y] = true;
                stack.Push((x, y));
                while (stack.TryPop(out var p))
                {
                    area++;
                    (x0, y0, x1, y1) = (Math.Min(x0, p.X), Math.Min(y0, p.Y), Math.Max(x1, p.X), Math.Max(y1, p.Y));
                    foreach (var (nx, ny) in new[] { (p.X + 1, p.Y), (p.X - 1, p.Y), (p.X, p.Y + 1), (p.X, p.Y - 1) })
                    {
                        if (nx >= 0 && ny >= 0 && nx < image.Width && ny < height && !seen[nx, ny] && IsTagRed(nx, ny))
                        {
                            seen[nx, ny] = true;
                            stack.Push((nx, ny));
                        }
                    }
                }
                patches.Add((x0, y0, x1, y1, area));
            }
        }
        // A tag is a wide strip; the lit red banners on the walls are tall.
        var strips = patches.Where(p => p.X1 - p.X0 >= 2 * (p.Y1 - p.Y0)).ToList();
        if (strips.Count == 0)
            return null;

        // The tag's name and its second line can split it into patches: take in those stacked on the largest.
        var tag = strips.MaxBy(p => p.Area);
        var reach = tag.Y1 - tag.Y0 + 1;
        var box = (tag.X0, tag.Y0, tag.X1, tag.Y1);
        foreach (var p in patches)
        {
            if (p.X1 >= tag.X0 - 10 && p.X0 <= tag.X1 + 10 && p.Y1 >= tag.Y0 - 2 * reach && p.Y0 <= tag.Y1 + 2 * reach)
                box = (Math.Min(box.X0, p.X0), Math.Min(box.Y0, p.Y0), Math.Max(box.X1, p.X1), Math.Max(box.Y1, p.Y1));
        }
        return box;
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
