using System.Globalization;

namespace TessixLobby.EnvironmentLoading;

/// <summary>Where screenshots go and what they are called: the pictures folder when the user has one, with the time taken in the name.</summary>
public static class ScreenshotFiles
{
    /// <summary>The user's pictures folder when it exists, else <paramref name="dataFolder"/> (the game's own).</summary>
    public static string Folder(string dataFolder) =>
        Folder(System.Environment.GetFolderPath(System.Environment.SpecialFolder.MyPictures), dataFolder);

    public static string Folder(string? picturesFolder, string dataFolder) =>
        !string.IsNullOrEmpty(picturesFolder) && Directory.Exists(picturesFolder) ? picturesFolder : dataFolder;

    /// <summary>
    /// "Tessix 2026-12-23 13-50-49-123.png" in <paramref name="folder"/> for a picture taken at <paramref name="takenAt"/>
    /// (local time); a number is added when a file of that name exists, so no screenshot replaces another.
    /// </summary>
    public static string NewPath(string folder, DateTime takenAt, Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        var stem = "Tessix " + takenAt.ToString("yyyy-MM-dd HH-mm-ss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var number = 2; exists(path); number++)
            path = Path.Combine(folder, $"{stem} ({number}).png");
        return path;
    }
}
