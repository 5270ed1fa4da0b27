using System.Numerics;

namespace Tessix.Headset;

/// <summary>
/// Everything the headset reports in one frame: which controllers are connected and active, each physical
/// controller's state, the head pose and the product name. A source fills one per frame.
/// </summary>
public sealed class HeadsetFrame
{
    /// <summary>The physical controllers, in the order a set of them is read.</summary>
    public static readonly IReadOnlyList<ControllerId> Devices =
    [
        ControllerId.LTouch,
        ControllerId.RTouch,
        ControllerId.Gamepad,
        ControllerId.LTrackedRemote,
        ControllerId.RTrackedRemote,
        ControllerId.Touchpad,
    ];

    private readonly ControllerState[] controllers = new ControllerState[Devices.Count];

    public HeadsetFrame()
    {
        Clear();
    }

    public ControllerId Connected { get; set; }

    /// <summary>The controller the headset reports as active: one device, the <see cref="ControllerId.Touch"/> pair, or none.</summary>
    public ControllerId Active { get; set; }

    public string ProductName { get; set; } = "";

    /// <summary>The centre-eye node's rotation in the tracking space.</summary>
    public Quaternion HeadLocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 HeadLocalPosition { get; set; }

    /// <summary>The state of one physical controller; throws for a set or for <see cref="ControllerId.Active"/>.</summary>
    public ref ControllerState Controller(ControllerId device) => ref controllers[IndexOf(device)];

    public bool IsConnected(ControllerId device) => (Connected & device) == device && device != ControllerId.None;

    /// <summary>Back to nothing connected, every control at rest, the head straight ahead; the product name stays.</summary>
    public void Clear()
    {
        Connected = ControllerId.None;
        Active = ControllerId.None;
        HeadLocalRotation = Quaternion.Identity;
        HeadLocalPosition = Vector3.Zero;
        for (var i = 0; i < controllers.Length; i++)
            controllers[i] = new ControllerState();
    }

    public void CopyTo(HeadsetFrame target)
    {
        target.Connected = Connected;
        target.Active = Active;
        target.ProductName = ProductName;
        target.HeadLocalRotation = HeadLocalRotation;
        target.HeadLocalPosition = HeadLocalPosition;
        controllers.CopyTo(target.controllers, 0);
    }

    internal static int IndexOf(ControllerId device)
    {
        for (var i = 0; i < Devices.Count; i++)
        {
            if (Devices[i] == device)
                return i;
        }
        throw new ArgumentException($"{device} is not one physical controller.", nameof(device));
    }
}
