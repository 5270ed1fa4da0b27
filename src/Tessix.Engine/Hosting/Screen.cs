namespace Tessix.Engine;

/// <summary>
/// The current host's screen. Screen points are in pixels with the origin at the bottom-left corner and y
/// growing upwards; backends convert their window coordinates to this.
/// </summary>
public static class Screen
{
    public static int Width => EngineHost.Current.Screen.Width;

    public static int Height => EngineHost.Current.Screen.Height;
}
