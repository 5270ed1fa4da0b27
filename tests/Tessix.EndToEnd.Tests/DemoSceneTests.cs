/*
 * Runs the demo room and the game as separate processes and judges them by their exit code, log
 * and a saved screenshot. The colour test projects known world points through DemoView and
 * compares the pixels found there with an expected hue; the text tests read the picture with OCR.
 * Each test makes its own temporary file and deletes it as its last step, so a failed assertion
 * leaves the picture behind for a look.
 */
using System.Numerics;
using Tessix.DemoRoom;

namespace Tessix.EndToEnd.Tests;

public sealed class DemoSceneTests
{
    /// <summary>
    /// Only makes up a path; the launched process creates the file. The GUID keeps tests running
    /// side by side from sharing one.
    /// </summary>
    private static string TempFile(string extension) => Path.Combine(Path.GetTempPath(), $"tessix-{Guid.NewGuid()}{extension}");

    /// <summary>
    /// Checks the exit code before the file, so a crash is reported with its log and not as a
    /// missing picture. The caller deletes the file at the path handed back.
    /// </summary>
    private static PngImage Screenshot(int factor, out string path)
    {
        path = TempFile(".png");
        var (code, output) = AppProcess.RunDemoRoom(
            ["--no-audio", "--screenshot", path, "--screenshot-factor", factor.ToString(), "--quit-after-frames", "20"]);
        Assert.True(code == 0, $"exit code {code}. Output:\n{output}");
        Assert.True(File.Exists(path), $"no screenshot at {path}. Output:\n{output}");
        Assert.Contains("Screenshot saved", output);
        return PngImage.Load(path);
    }

    /// <summary>
    /// Public because the public Objects property exposes it in its type.
    /// </summary>
    public enum Hue { Red, Green, Blue, Yellow, Sky }

    /// <summary>
    /// The order name, world point, hue is what the colour test's casts rely on. The added vectors
    /// shift the sampled point away from the layout position, such as 0.35 up for the red box.
    /// </summary>
    public static TheoryData<string, Vector3, Hue> Objects => new()
    {
        { "red box", DemoLayout.RedBox + new Vector3(0f, 0.35f, 0f), Hue.Red },
        { "green sphere", DemoLayout.GreenSphere, Hue.Green },
        { "blue capsule", DemoLayout.BlueCapsule + new Vector3(0f, 0.3f, 0f), Hue.Blue },
        { "yellow cylinder", DemoLayout.YellowCylinder + new Vector3(0.25f, 0.6f, 0f), Hue.Yellow },
        { "sky above the back wall", new Vector3(0f, 10f, 20f), Hue.Sky },
    };

    // The engine's projection of each object's world point must land on that object's colour in the
    // real window: this checks the camera maths, the backend's mirroring into raylib and the drawing at once.
    [WindowFact]
    public void The_demo_shows_each_object_in_its_colour_where_the_camera_maths_puts_it()
    {
        var image = Screenshot(1, out var path);
        // PixelOf projects for 1280 by 720 by default, so its pixels only fit a picture of that
        // size, taken at factor 1.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var failures = new List<string>();
        foreach (var row in Objects)
        {
            var (name, world, hue) = ((string)row[0], (Vector3)row[1], (Hue)row[2]);
            var (x, y) = DemoView.PixelOf(world);
            // Checked before the pixel is read, so a point off screen becomes one more failure and
            // the remaining objects are still tested.
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
            {
                failures.Add($"{name} at {world} projects off screen to ({x}, {y})");
                continue;
            }
            var pixel = image[x, y];
            if (!Matches(hue, pixel))
                failures.Add($"{name} at {world} -> pixel ({x}, {y}) is {pixel}, not {hue}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\nscreenshot: {path}");
        File.Delete(path);
    }

    [WindowFact("tesseract")]
    public void The_sign_text_reads_back_with_ocr_from_a_double_size_screenshot()
    {
        var image = Screenshot(2, out var path);
        Assert.Equal((2560, 1440), (image.Width, image.Height));
        var text = Ocr(path);
        Assert.Contains(DemoLayout.Title, text);
        Assert.Contains("particles and sound", text);
        // The UI toolkit's menu, tilted towards the camera, reads back too.
        Assert.Contains("Play a sound", text);
        File.Delete(path);
    }

    [WindowFact("tesseract")]
    public void The_game_window_opens_on_the_menu_scene_with_the_frame_rate()
    {
        var path = TempFile(".png");
        using var app = AppProcess.Start(["--no-audio", "--stats", "--screenshot", path]);
        app.WaitForOutput("Scene 'Menu' loaded.");
        // The screenshot is taken as the game stops.
        var code = app.Terminate();
        Assert.True(code == 0, $"exit code {code}. Output:\n{app.Output}");
        Assert.Matches(@"\d+ FPS", Ocr(path));
        File.Delete(path);
    }

    [WindowFact]
    public void Without_the_font_files_text_falls_back_to_the_built_in_font()
    {
        var emptyFolder = Directory.CreateTempSubdirectory("tessix-no-fonts-").FullName;
        var path = TempFile(".png");
        var (code, output) = AppProcess.RunDemoRoom(
            ["--no-audio", "--screenshot", path, "--quit-after-frames", "10"],
            new Dictionary<string, string?> { ["TESSIX_FONT_DIR"] = emptyFolder });
        // Deletes without recursion, which throws if the run left anything in the folder.
        Directory.Delete(emptyFolder);
        Assert.True(code == 0, $"exit code {code}. Output:\n{output}");
        Assert.Contains("Font DejaVuSans.ttf not found", output);
        Assert.Contains("font=built-in", output);
        Assert.True(File.Exists(path), output);
        File.Delete(path);
    }

    /// <summary>
    /// Compares channels by ratio, so shading may vary: (200, 90, 80) is red since 200 exceeds 180
    /// and 160, but (200, 110, 80) is not. Blue tolerates more green: (60, 120, 190) passes, as 190
    /// exceeds 180. Sky needs each channel within 11 of its value.
    /// </summary>
    private static bool Matches(Hue hue, (byte R, byte G, byte B) p) => hue switch
    {
        Hue.Red => p.R > 120 && p.R > p.G * 2 && p.R > p.B * 2,
        Hue.Green => p.G > 120 && p.G > p.R * 2 && p.G > p.B * 2,
        Hue.Blue => p.B > 120 && p.B > p.R * 2 && p.B > p.G * 1.5,
        Hue.Yellow => p.R > 120 && p.G > 100 && p.B < p.G / 2,
        Hue.Sky => Math.Abs(p.R - 120) < 12 && Math.Abs(p.G - 163) < 12 && Math.Abs(p.B - 219) < 12,
        _ => false,
    };

    private static string Ocr(string path) => Tool.Run("tesseract", path, "stdout");
}
