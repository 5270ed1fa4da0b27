using System.Text.RegularExpressions;

namespace Tessix.EndToEnd.Tests;

/// <summary>The launch: the game is composed while its window opens, and the menu is there on the first frames.</summary>
public sealed partial class LaunchTests
{
    [WindowFact("tesseract")]
    public void The_launch_report_names_every_phase_and_the_window_opens_once_at_the_main_menu()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tessix-{Guid.NewGuid():N}.png");
        var (code, output) = AppProcess.Run(["--no-audio", "--startup-times", "--screenshot", path, "--quit-after-frames", "30"]);
        Assert.True(code == 0, $"exit code {code}. Output:\n{output}");
        // The composition marks its phase from its own thread; a lost mark would leave "content" out.
        Assert.Matches(StartupLine(), output);
        Assert.Equal(1, AppProcess.LinesWith(output, "Window open"));
        var text = Tool.Run("tesseract", path, "stdout");
        File.Delete(path);
        Assert.Contains("Main Menu", text);
    }

    // The menu is laid out while the window opens; the built-in font's glyphs only exist once it is open.
    [WindowFact("tesseract")]
    public void Without_the_font_files_the_menu_is_laid_out_and_drawn_in_the_built_in_font()
    {
        var emptyFolder = Directory.CreateTempSubdirectory("tessix-no-fonts-").FullName;
        var path = Path.Combine(Path.GetTempPath(), $"tessix-{Guid.NewGuid():N}.png");
        var (code, output) = AppProcess.Run(["--no-audio", "--screenshot", path, "--quit-after-frames", "30"],
            new Dictionary<string, string?> { ["TESSIX_FONT_DIR"] = emptyFolder });
        Directory.Delete(emptyFolder);
        Assert.True(code == 0, $"exit code {code}. Output:\n{output}");
        Assert.Contains("Font DejaVuSans.ttf not found", output);
        var text = Tool.Run("tesseract", path, "stdout");
        File.Delete(path);
        Assert.Contains("Main Menu", text);
    }

    [GeneratedRegex(@"(?m)^startup runtime=\d+\.\d{3}s window=\d+\.\d{3}s content=\d+\.\d{3}s first-frame=\d+\.\d{3}s \(drawing \d+\.\d{3}s\)$")]
    private static partial Regex StartupLine();
}
