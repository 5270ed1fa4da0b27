using Tessix.Engine;

namespace TessixLobby.Input;

/// <summary>Runs the tracked controller's per-frame step from the rig.</summary>
public sealed class OVRTrackedControllerRig : Behaviour
{
    public bool UpdateTrackedController { get; set; } = true;

    protected override void Update()
    {
        if (UpdateTrackedController)
            OVRTrackedController.UpdateTrackedController();
    }
}
