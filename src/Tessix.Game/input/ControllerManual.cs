/*
 * Picks one of four assigned models once, at start, and switches it on; the others are not
 * touched, so they have to be stored inactive.
 */
using Tessix.Engine;
using Tessix.Headset;
using TessixLobby.Core;

namespace TessixLobby.Input;

/// <summary>Shows, in the controls manual, the controller model of the headset in use.</summary>
public sealed class ControllerManual : Behaviour
{
    public SceneObject? ModelGearVrController { get; set; }

    public SceneObject? ModelOculusGoController { get; set; }

    public SceneObject? ModelDaydreamController { get; set; }

    public SceneObject? ModelOculusTouchController { get; set; }

    protected override void Start()
    {
        // The platform outranks the product name. Without a VRMain the name alone decides, and an
        // unrecognised name falls through to ModelGearVrController.
        var model = VRMain.Instance?.VRPlatform == VRPlatform.GoogleVR ? ModelDaydreamController
            : VRMain.IsOculusRift() ? ModelOculusTouchController
            : ControllerInput.ProductName == "Oculus Go" ? ModelOculusGoController
            : ModelGearVrController;
        model?.SetActive(true);
    }
}
