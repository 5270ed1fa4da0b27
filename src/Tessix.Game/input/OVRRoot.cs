using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Headset;
using TessixLobby.Core;
using TessixLobby.Pointer;

namespace TessixLobby.Input;

/// <summary>The Oculus rig for menus and spectating: picks the menu click button and shows the hand avatar only on Rift.</summary>
public sealed class OVRRoot : Behaviour
{
    public SceneObject? Pointer { get; set; }

    public Camera? MainCamera { get; set; }

    /// <summary>The hand avatar, shown only on Rift.</summary>
    public SceneObject? LocalAvatar { get; set; }

    /// <summary>The rig's pointer input module; it gets the click button at start.</summary>
    public ControllerOVRInputModule? InputModule { get; set; }

    /// <summary>The button that clicks in the menus, chosen at start for the rig's pointer input module.</summary>
    public ControllerButton JoyPadClickButton { get; private set; } = ControllerButton.One;

    protected override void Start()
    {
        Log.Info("VR Product Name: " + ControllerInput.ProductName);
        var rift = VRMain.IsOculusRift();
        JoyPadClickButton = rift ? ControllerButton.PrimaryIndexTrigger | ControllerButton.SecondaryIndexTrigger : ControllerButton.One;
        if (InputModule is not null)
            InputModule.JoyPadClickButton = JoyPadClickButton;
        LocalAvatar?.SetActive(rift);
    }
}
