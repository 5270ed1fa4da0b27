namespace Tessix.Engine.Raylib;

public sealed class RaylibWindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Tessix";

    public bool Resizable { get; init; } = true;

    /// <summary>An invisible window, for off-screen rendering in checks.</summary>
    public bool Hidden { get; init; }

    /// <summary>Frames per second to hold; 0 runs as fast as the machine allows.</summary>
    public int TargetFramesPerSecond { get; init; } = 90;

    /// <summary>For <see cref="TargetFramesPerSecond"/>: the display's refresh rate, <see cref="FallbackRefreshRate"/> where none is known.</summary>
    public const int DisplayRefresh = -1;

    /// <summary>The rate held when the display does not tell its own: a headset's usual.</summary>
    public const int FallbackRefreshRate = 90;

    /// <summary>Escape closes the window (until the game binds Escape to Back).</summary>
    public bool CloseOnEscape { get; init; } = true;

    /// <summary>Open the sound device; without one, sounds stay silent.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Four-times multisampling of the window where a graphics card draws it (software GL draws single-sampled: it would cost it close to half the frame).</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Show the frame-time read-out from the start (F3 toggles it).</summary>
    public bool ShowFrameStats { get; init; }
}
