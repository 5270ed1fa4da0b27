using Tessix.Engine;

namespace Tessix.Headset;

/// <summary>
/// The headset of one host: reads its source first in every frame and keeps this frame's and the last
/// frame's state, so that presses and releases are seen for exactly one frame.
/// </summary>
public sealed class HeadsetSystem : IHostSystem
{
    private static readonly HostLocal<HeadsetSystem?> installed = new();

    private readonly EngineHost host;
    private readonly List<TrackedPoseDriver> drivers = [];
    private TrackedPoseDriver[] driverSnapshot = [];
    private HeadsetFrame current = new();
    private HeadsetFrame previous = new();

    private HeadsetSystem(EngineHost host, IHeadsetSource source)
    {
        this.host = host;
        Source = source;
    }

    public IHeadsetSource Source { get; set; }

    public HeadsetFrame Current => current;

    public HeadsetFrame Previous => previous;

    /// <summary>
    /// Set by the game while a menu is driven by the controller's laser. A headset has no use for it; the
    /// desktop source frees the mouse cursor then and points the controller through it.
    /// </summary>
    public bool MenuPointerActive { get; set; } = true;

    /// <summary>
    /// Adds a headset to <paramref name="host"/>, replacing the source of one already there. Install it after
    /// the host's device source (window backend or scripted input): systems read input in the order they
    /// were added, and the desktop headset reads the devices.
    /// </summary>
    public static HeadsetSystem Install(EngineHost host, IHeadsetSource source)
    {
        var existing = installed.Get(host);
        if (existing is not null)
        {
            existing.Source = source;
            return existing;
        }
        var system = new HeadsetSystem(host, source);
        installed.Set(host, system);
        host.AddSystem(system);
        return system;
    }

    public static HeadsetSystem? Find(EngineHost host) => installed.Get(host);

    /// <summary>The current host's headset, or null when none is installed.</summary>
    public static HeadsetSystem? ForCurrentHost => EngineHost.CurrentOrNull is { } host ? installed.Get(host) : null;

    void IHostSystem.OnInput()
    {
        (previous, current) = (current, previous);
        current.Clear();
        current.ProductName = previous.ProductName;
        try
        {
            Source.Read(current, host.Time.UnscaledDeltaTime);
        }
        catch (Exception exception)
        {
            // A failing device must not take the frame down: report it and answer "nothing held" this frame.
            host.Log.Write(LogLevel.Error, $"Headset source {Source.GetType().Name} failed: {exception.Message}");
            var name = current.ProductName;
            current.Clear();
            current.ProductName = name;
        }
        MoveTrackedObjects();
    }

    internal void Register(TrackedPoseDriver driver)
    {
        if (!drivers.Contains(driver))
            drivers.Add(driver);
    }

    internal void Unregister(TrackedPoseDriver driver) => drivers.Remove(driver);

    // Rig parts take this frame's poses before any component's update reads them. A driver may show or
    // hide objects with drivers of their own, so the loop runs over a copy.
    private void MoveTrackedObjects()
    {
        if (drivers.Count == 0)
            return;
        if (driverSnapshot.Length < drivers.Count)
            driverSnapshot = new TrackedPoseDriver[drivers.Count * 2];
        drivers.CopyTo(driverSnapshot);
        var count = drivers.Count;
        for (var i = 0; i < count; i++)
        {
            var driver = driverSnapshot[i];
            driverSnapshot[i] = null!;
            if (driver.IsActiveAndEnabled)
                driver.Apply();
        }
    }
}
