/*
 * Checks how ScreenshotFiles picks the folder for screenshots and builds a file name that is not
 * yet in use.
 */
using TessixLobby.EnvironmentLoading;

namespace Tessix.Game.Tests.Environment;

public sealed class ScreenshotFilesTests
{
    [Theory]
    [InlineData(true, "pictures")]
    [InlineData(false, "data")]
    public void Screenshots_go_to_the_pictures_folder_when_there_is_one_else_the_data_folder(bool picturesExist, string expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid().ToString());
        var pictures = Path.Combine(root, "pictures");
        // Only the pictures folder is ever created; the data folder is returned as the fallback
        // although it does not exist on disk.
        if (picturesExist)
            Directory.CreateDirectory(pictures);
        Assert.Equal(Path.Combine(root, expected), ScreenshotFiles.Folder(pictures, Path.Combine(root, "data")));
        Assert.Equal(Path.Combine(root, "data"), ScreenshotFiles.Folder("", Path.Combine(root, "data")));
    }

    [Fact]
    public void A_screenshot_is_named_by_the_time_it_was_taken_and_never_takes_an_existing_name()
    {
        var takenAt = new DateTime(2026, 12, 23, 13, 50, 49, 123);
        var taken = new List<string>();
        // The list stands in for the disk as the name check. The first call gets the plain name,
        // the second finds that taken and gets (2), the third gets (3).
        for (var i = 0; i < 3; i++)
            taken.Add(ScreenshotFiles.NewPath("/shots", takenAt, taken.Contains));

        Assert.Equal(
            new[] { "Tessix 2026-12-23 13-50-49-123.png", "Tessix 2026-12-23 13-50-49-123 (2).png", "Tessix 2026-12-23 13-50-49-123 (3).png" },
            taken.Select(Path.GetFileName));
        Assert.All(taken, path => Assert.Equal("/shots", Path.GetDirectoryName(path)));
    }
}
