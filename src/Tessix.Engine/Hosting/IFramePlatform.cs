namespace Tessix.Engine;

/// <summary>
/// What drives a host in real time: a window backend or the headless real-time loop. The platform owns the
/// clock and says when to stop; it takes part in the frame as an <see cref="IHostSystem"/>.
/// </summary>
public interface IFramePlatform : IHostSystem
{
    /// <summary>Seconds since the platform started, from a monotonic clock.</summary>
    double Now { get; }

    /// <summary>True once the user closed the window (or the process was asked to stop).</summary>
    bool ShouldClose { get; }

    /// <summary>Called between frames to hold the frame rate; a window with vsync may return at once.</summary>
    void WaitForNextFrame();
}
