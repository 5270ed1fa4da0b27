namespace Tessix.Engine.Rendering;

/// <summary>A screenshot to write: a PNG at <see cref="SizeFactor"/> times the window's resolution.</summary>
public readonly record struct ScreenCaptureRequest(string Path, int SizeFactor);
