/*
 * Drives the game window with mouse and keyboard through xdotool and checks what reaches the disk:
 * the preferences file and the screenshots. Each test builds a temporary folder tree, points HOME
 * and XDG_CONFIG_HOME into it, and deletes it at the end. PressP takes one screenshot and gets its
 * path from the log by the Saved pattern; ReadText then turns a picture into text, so a test can
 * check what the panel shows. The first test runs the game twice on the same folders, so the
 * second run can know the choices only from what the first one stored.
 */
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
    /// <summary>
    /// Two list steps below Turning: 150 - 2 * 74 = 2.
    /// </summary>
    private static readonly (float X, float Y) TurningHeadOnly = (220f, 2f);
    private static readonly (float X, float Y) WalkDirection = (220f, 40f);
    /// <summary>
    /// Two list steps below WalkDirection: 40 - 2 * 74 = -108.
    /// </summary>
    private static readonly (float X, float Y) WalkDirectionHead = (220f, -108f);

    [WindowFact("xdotool", "tesseract", "convert")]
    public void Turning_and_walk_direction_chosen_in_the_panel_are_there_after_a_restart_and_P_saves_them_in_a_picture()
    {
        var root = Path.Combine(Path.GetTempPath(), $"tessix-settings-{Guid.NewGuid()}");
        var pictures = Path.Combine(root, "home", "Pictures");
        // The folder must exist before P is pressed: without one the pictures go to the data
        // folder, as the other test shows.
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
            // The block closes the first game before the second starts, so the two never share the
            // preferences file while running.
            using (var first = AppProcess.Start(args, environment))
            {
                var window = OpenWindow(first);
                Click(first, window, SettingsButton);
                first.WaitForOutput("TessixSettings started");
                Click(first, window, Turning);
                Click(first, window, TurningHeadOnly);
                Click(first, window, WalkDirection);
                // The last click is passed into the wait, so the file is read only once a save has
                // been logged.
                first.WaitForNext("Preferences saved.", () => Click(first, window, WalkDirectionHead));
                var stored = File.ReadAllText(preferences);
                Assert.Contains("\"HEAD\"", stored, StringComparison.Ordinal);
                // The turning choice that the panel calls "Head only" is stored as FREE.
                Assert.Contains("\"gameSettings_rotation\": \"FREE\"", stored, StringComparison.Ordinal);
            }

            using var again = AppProcess.Start(args, environment);
            var restarted = OpenWindow(again);
            Click(again, restarted, SettingsButton);
            again.WaitForOutput("TessixSettings started");
            var firstShot = PressP(again, restarted, 1);
            var secondShot = PressP(again, restarted, 2);

            Assert.NotEqual(firstShot, secondShot);
            foreach (var shot in new[] { firstShot, secondShot })
            {
                Assert.Equal(pictures, Path.GetDirectoryName(shot));
                // The name carries the time down to milliseconds, and the pattern also allows a
                // number in brackets after it, such as " (2)".
                Assert.Matches(@"^Tessix \d{4}-\d{2}-\d{2} \d{2}-\d{2}-\d{2}-\d{3}( \(\d+\))?\.png$", Path.GetFileName(shot));
                var image = PngImage.Load(shot);
                Assert.Equal((2560, 1440), (image.Width, image.Height));
            }
            // The settings panel is still open when P is pressed, so its texts are in the picture.
            var text = ReadText(firstShot);
            Assert.Contains("Head only", text, StringComparison.Ordinal);
            Assert.Contains("Walk direction", text, StringComparison.Ordinal);
            // Finding the chosen entry is not enough: these texts must be missing too, so a panel
            // showing them beside it fails the test.
            Assert.DoesNotContain("Snap turn", text, StringComparison.Ordinal);
            Assert.DoesNotContain("Controller", text, StringComparison.Ordinal);
        }
        finally
        {
            // The game declared with using inside the try is disposed before this runs, so it is
            // no longer running when its folders go, even after a failed assertion.
            Directory.Delete(root, recursive: true);
        }
    }

    [WindowFact("xdotool")]
    public void Without_a_pictures_folder_P_saves_into_the_games_data_folder()
    {
        var root = Path.Combine(Path.GetTempPath(), $"tessix-shots-{Guid.NewGuid()}");
        // Only home itself is created; the missing Pictures folder is the case under test.
        Directory.CreateDirectory(Path.Combine(root, "home"));
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = Path.Combine(root, "home"),
            ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
        };
        try
        {
            using var app = AppProcess.Start(["--no-audio", "--no-msaa", "--fps", "30", "--name", "Solo"], environment);
            var window = OpenWindow(app);
            var shot = PressP(app, window, 1);
            Assert.Equal(Path.Combine(root, "config", "Tessix"), Path.GetDirectoryName(shot));
            Assert.True(File.Exists(shot), $"{shot} was written");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Presses P until the game has saved screenshot number <paramref name="count"/> and answers its path, as the log reports it.</summary>
    private static string PressP(AppProcess app, string window, int count)
    {
        Tool.Run("xdotool", "windowraise", window);
        Tool.Run("xdotool", "mousemove", "--window", window, "100", "650");
        // P takes the picture when it is let go.
        TapKey(app, "p", "Screenshot key down", "Screenshot saved: ", window);
        // The matches cover the whole log since the start, so the count must equal the number of
        // this press: for the second, two matches, with the path in saved[1].
        var saved = Saved().Matches(app.Output);
        Assert.True(saved.Count == count, $"expected screenshot {count}, the log has {saved.Count}:\n{app.Output}");
        return saved[count - 1].Groups[1].Value.Trim();
    }

    /// <summary>
    /// Reads the picture twice, as it is and as a black-and-white negative in which pixels brighter
    /// than 70% turn black, so light lettering becomes dark on white. Both readings are joined: a
    /// text counts as present if either has it, and as absent only if both lack it.
    /// </summary>
    private static string ReadText(string picture)
    {
        // Gives a name beside the picture, "a.png" becoming "a.contrast.png", which the finally
        // block removes again.
        var contrast = Path.ChangeExtension(picture, ".contrast.png");
        Tool.Run("convert", picture, "-colorspace", "Gray", "-threshold", "70%", "-negate", contrast);
        try
        {
            return Tool.Run("tesseract", picture, "stdout") + "\n" + Tool.Run("tesseract", contrast, "stdout");
        }
        finally
        {
            File.Delete(contrast);
        }
    }

    /// <summary>
    /// The dot matches spaces but no line break, so group 1 takes a path with spaces and stays
    /// within its log line.
    /// </summary>
    [GeneratedRegex(@"Screenshot saved: (.+\.png)")]
    private static partial Regex Saved();
}
