using System.Globalization;
using System.Text.RegularExpressions;
using static Tessix.EndToEnd.Tests.MenuWindowDriver;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// The idle menu does not draw again a picture it already shows (every core of a software-GL machine spun on it),
/// yet the window keeps showing it and shows at once what a click changes.
/// </summary>
public sealed partial class IdleFrameTests
{
    private const string UnchangedPictureLog = "Picture unchanged: frames are left undrawn";
    private static readonly (float X, float Y) Offline = (0f, -40f);

    [WindowFact("xdotool", "import", "tesseract")]
    public void The_untouched_menu_keeps_its_picture_undrawn_and_a_click_after_it_is_drawn()
    {
        using var app = AppProcess.Start(["--no-audio", "--fps", "30", "--name", "Solo"]);
        var window = OpenWindow(app);
        app.WaitForOutput(UnchangedPictureLog);
        ReadUntil(app, window, ["Main Menu", "Offline"]);

        Click(app, window, Offline);
        app.WaitForOutput("Activated Map is Courtyard");
        ReadUntil(app, window, ["Map Selection", "Apply"]);
    }

    [WindowFact]
    public void The_untouched_menu_draws_few_of_the_frames_it_holds()
    {
        var (code, output) = AppProcess.Run(["--no-audio", "--fps", "90", "--bench", "180"]);
        Assert.True(code == 0, $"exit code {code}. Output:\n{output}");
        var bench = BenchLine().Match(output);
        Assert.True(bench.Success, $"no bench line. Output:\n{output}");
        var frames = int.Parse(bench.Groups["frames"].Value, CultureInfo.InvariantCulture);
        var drawn = int.Parse(bench.Groups["drawn"].Value, CultureInfo.InvariantCulture);
        // A frame a second is still drawn, and whatever settles in the first frames measured.
        Assert.True(drawn * 4 < frames, $"{drawn} of {frames} idle frames drawn:\n{bench.Value}");
    }

    [GeneratedRegex(@"^bench .*frames=(?<frames>\d+) .*drawn=(?<drawn>\d+)", RegexOptions.Multiline)]
    private static partial Regex BenchLine();
}
