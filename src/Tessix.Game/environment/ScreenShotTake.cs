using Tessix.Engine;
using Tessix.Engine.Input;
using EngineInput = Tessix.Engine.Input.Input;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using Tessix.Headset;

namespace TessixLobby.EnvironmentLoading;

/// <summary>
/// Saves a screenshot at twice the window's resolution when P or the controller's button Three is released:
/// into the user's pictures folder, or the game's data folder when there is none. The log says where.
/// </summary>
public sealed class ScreenShotTake : Behaviour
{
    public const int SizeFactor = 2;

    public const string KeyDownLog = "Screenshot key down";

    private string? lastPath;

    /// <summary>Runs after every other update of the frame, so the picture shows the frame as it ends.</summary>
    protected override void LateUpdate()
    {
        // The picture comes on release; the press is logged so a run shows the key was seen down.
        if (EngineInput.GetKeyDown(KeyCode.P) && !TypingText())
            Log.Info(KeyDownLog);
        var keyReleased = EngineInput.GetKeyUp(KeyCode.P) && !TypingText();
        if (keyReleased || ControllerInput.GetUp(ControllerButton.Three, ControllerId.Active))
            Take();
    }

    private void Take()
    {
        var dataFolder = Path.GetDirectoryName(Path.GetFullPath(Host.Preferences.Path)) ?? System.Environment.CurrentDirectory;
        // Two pictures in one millisecond would share a name before the first is on disk.
        var path = ScreenshotFiles.NewPath(ScreenshotFiles.Folder(dataFolder), DateTime.Now, p => p == lastPath || File.Exists(p));
        lastPath = path;
        ScreenCapture.CaptureScreenshot(path, SizeFactor);
    }

    // A P typed into a text field is a letter, not a screenshot.
    private static bool TypingText() =>
        EventSystem.Current?.CurrentSelectedObject?.GetComponent<InputField>() is { IsFocused: true };
}
