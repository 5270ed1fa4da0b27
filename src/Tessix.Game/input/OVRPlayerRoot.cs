using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Headset;
using TessixLobby.Core;
using TessixLobby.Pointer;

namespace TessixLobby.Input;

/// <summary>
/// The Oculus rig of the local player in the arena: hangs the player canvas on the camera and the weapon
/// canvas on the hand that holds the controller, and moves the weapon canvas when the user changes hands.
/// </summary>
public sealed class OVRPlayerRoot : Behaviour
{
    private ControllerId currentController = ControllerId.None;
    private bool isOculusRift;

    public ObjectTemplate? WeaponCanvasTemplate { get; set; }

    public ObjectTemplate? PlayerCanvasTemplate { get; set; }

    public SceneObject? Pointer { get; set; }

    public Camera? MainCamera { get; set; }

    /// <summary>The hand avatar; the controller object on Rift.</summary>
    public SceneObject? LocalAvatar { get; set; }

    public SceneObject? RightTrackedRemote { get; set; }

    public SceneObject? LeftTrackedRemote { get; set; }

    public Transform? RightWeaponController { get; set; }

    public Transform? LeftWeaponController { get; set; }

    public Transform? RightWeaponCanvasRoot { get; set; }

    public Transform? LeftWeaponCanvasRoot { get; set; }

    public SceneObject? PlayerCanvasObj { get; set; }

    public SceneObject? WeaponCanvasObj { get; set; }

    /// <summary>The rig's pointer input module; it gets the click button at start.</summary>
    public ControllerOVRInputModule? InputModule { get; set; }

    /// <summary>The button that clicks in the in-arena menu, chosen at start.</summary>
    public ControllerButton JoyPadClickButton { get; private set; } = ControllerButton.One;

    public bool IsOculusRift => isOculusRift;

    public Transform? LocalWeaponParent => OVRInputUtils.IsLeftController() ? LeftWeaponController : RightWeaponController;

    public SceneObject? ControllerObj => OVRInputUtils.IsLeftController() ? LeftTrackedRemote : RightTrackedRemote;

    public ControllerId Controller => OVRInputUtils.GetCurrentController();

    protected override void Awake()
    {
        if (PlayerCanvasObj is null && PlayerCanvasTemplate is not null && MainCamera is not null)
            PlayerCanvasObj = Host.Objects.Instantiate(PlayerCanvasTemplate, MainCamera.Transform);
        if (WeaponCanvasObj is null && WeaponCanvasTemplate is not null && WeaponCanvasRoot() is { } root)
        {
            WeaponCanvasObj = Host.Objects.Instantiate(WeaponCanvasTemplate, root);
            WeaponCanvasObj.Transform.LocalPosition = default;
            WeaponCanvasObj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
    }

    protected override void Start()
    {
        Log.Info("VR Product Name: " + ControllerInput.ProductName);
        isOculusRift = VRMain.IsOculusRift();
        JoyPadClickButton = isOculusRift ? ControllerButton.PrimaryIndexTrigger | ControllerButton.SecondaryIndexTrigger : ControllerButton.One;
        if (InputModule is not null)
            InputModule.JoyPadClickButton = JoyPadClickButton;
    }

    protected override void Update()
    {
        var controller = OVRInputUtils.GetCurrentController();
        if (WeaponCanvasObj is { IsDestroyed: false } canvas && controller != currentController && WeaponCanvasRoot() is { } root)
            canvas.Transform.SetParent(root, worldPositionStays: false);
        currentController = controller;
    }

    private Transform? WeaponCanvasRoot() => OVRInputUtils.IsLeftController() ? LeftWeaponCanvasRoot : RightWeaponCanvasRoot;
}
