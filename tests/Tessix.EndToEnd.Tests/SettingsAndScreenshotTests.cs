using System.Diagnostics;
using System.Text.RegularExpressions;
using static Tessix.EndToEnd.Tests.MenuWindowDriver;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// The settings panel and the screenshot key in the real window: choices clicked with the laser outlive a
/// restart, and P writes the picture where the player finds it. Each run has a home and config folder of its
/// own, so it neither reads nor changes the user's preferences and pictures.
/// </summary>
public sealed partial class SettingsAndScreenshotTests
{
    // Canvas units from the window's centre: the panel sits 50 below it, each list item 74 below the one before.
    private static readonly (float X, float Y) SettingsButton = (400f, 340f);
    private static readonly (float X, float Y) Turning = (220f, 150f);
    private static readonly (float X, float Y) TurningHeadOnly = (220f, 2f);
    private static readonly (float X, float Y) WalkDirection = (220f, 40f);
    private static readonly (float X, float Y) WalkDirectionHead = (220f, -108f);

    [WindowFact("xdotool", "tesseract", "convert")]
    public void Turning_and_walk_direction_chosen_in_the_panel_are_there_after_a_restart_and_P_saves_them_in_a_picture()
    {
        var root = Path.Combine(Path.GetTempPath(), $"tessix-settings-{Guid.NewGuid()}");
        var pictures = Path.Combine(root, "home", "Pictures");
        Directory.CreateDirectory(pictures);
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = Path.Combine(root, "home"),
            ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
        };
        var preferences = Path.Combine(root, "config", "Tessix", "preferences.json");
        string[] args = ["--no-audio", "--no-msaa", "--fps", "30", "--name", "Solo"];
        try
        {
            using (var first = AppProcess.Start(args, environment))
            {
                var window = OpenWindow(first, []);
                Click(window, SettingsButton);
                first.WaitForOutput("TessixSettings started");
                Click(window, Turning);
                Click(window, TurningHeadOnly);
                Click(window, WalkDirection);
                Click(window, WalkDirectionHead);
                WaitUntil(() => File.Exists(preferences) && File.ReadAllText(preferences).Contains("\"HEAD\"", StringComparison.Ordinal), "the walk direction is stored");
                Assert.Contains("\"gameSettings_rotation\": \"FREE\"", File.ReadAllText(preferences), StringComparison.Ordinal);
            }

            using var again = AppProcess.Start(args, environment);
            var restarted = OpenWindow(again, []);
            Click(restarted, SettingsButton);
            again.WaitForOutput("TessixSettings started");
            var firstShot = PressP(again, restarted, 1);
            var secondShot = PressP(again, restarted, 2);

            Assert.NotEqual(firstShot, secondShot);
            foreach (var shot in new[] { firstShot, secondShot })
            {
                Assert.Equal(pictures, Path.GetDirectoryName(shot));
                Assert.Matches(@"^Tessix \d{4}-\d{2}-\d{2} \d{2}-\d{2}-\d{2}-\d{3}( \(\d+\))?\.png$", Path.GetFileName(shot));
                var image = PngImage.Load(shot);
                Assert.Equal((2560, 1440), (image.Width, image.Height));
            }
            var text = ReadText(firstShot);
            Assert.Contains("Head only", text, StringComparison.Ordinal);
            Assert.Contains("Walk direction", text, StringComparison.Ordinal);
            Assert.DoesNotContain("Snap turn", text, StringComparison.Ordinal);
            Assert.DoesNotContain("Controller", text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [WindowFact("xdotool")]
    public void Without_a_pictures_folder_P_saves_into_the_games_data_folder()
    {
        var root = Path.Combine(Path.GetTempPath(), $"tessix-shots-{Guid.NewGuid()}");
        Directory.CreateDirectory(Path.Combine(root, "home"));
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = Path.Combine(root, "home"),
            ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
        };
        try
        {
            using var app = AppProcess.Start(["--no-audio", "--no-msaa", "--fps", "30", "--name", "Solo"], environment);
            var window = OpenWindow(app, []);
            var shot = PressP(app, window, 1);
            Assert.Equal(Path.Combine(root, "config", "Tessix"), Path.GetDirectoryName(shot));
            Assert.True(File.Exists(shot), $"{shot} was written");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Presses and releases P (held across frames) and answers the path of screenshot number <paramref name="count"/> the log reports.</summary>
    private static string PressP(AppProcess app, string window, int count)
    {
        Run("xdotool", "windowraise", window);
        Run("xdotool", "mousemove", "--window", window, "100", "650");
        Run("xdotool", "keydown", "--window", window, "p");
        Thread.Sleep(200);
        Run("xdotool", "keyup", "--window", window, "p");
        WaitUntil(() => Saved().Matches(app.Output).Count >= count, $"screenshot {count} is saved");
        return Saved().Matches(app.Output)[count - 1].Groups[1].Value.Trim();
    }

    private static string ReadText(string picture)
    {
        var contrast = Path.ChangeExtension(picture, ".contrast.png");
        Run("convert", picture, "-colorspace", "Gray", "-threshold", "70%", "-negate", contrast);
        try
        {
            return Run("tesseract", picture, "stdout") + "\n" + Run("tesseract", contrast, "stdout");
        }
        finally
        {
            File.Delete(contrast);
        }
    }

    /// <summary>Waits in real time (the game is another process) for something it writes.</summary>
    private static void WaitUntil(Func<bool> condition, string what, int timeoutSeconds = 20)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException($"Timed out waiting until {what}");
            Thread.Sleep(100);
        }
    }

    [GeneratedRegex(@"Screenshot saved: (.+\.png)")]
    private static partial Regex Saved();
}
