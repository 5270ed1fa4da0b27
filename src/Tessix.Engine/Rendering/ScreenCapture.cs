namespace Tessix.Engine.Rendering;

/// <summary>
/// Screenshots of the current host's window. The file is written at the end of the frame's drawing; a
/// relative path is taken from the working directory. A host without a window writes nothing.
/// </summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path, int sizeFactor = 1)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var host = EngineHost.Current;
        if (host.IsHeadless)
        {
            host.Log.Write(LogLevel.Warning, $"Screen capture skipped, this host has no window: {path}");
            return;
        }
        var full = System.IO.Path.GetFullPath(path);
        RenderRegistry.For(host).PendingCaptures.Enqueue(new ScreenCaptureRequest(full, Math.Clamp(sizeFactor, 1, 8)));
    }
}
