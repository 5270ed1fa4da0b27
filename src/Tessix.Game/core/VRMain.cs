using System.Numerics;
using Tessix.Engine;
using Tessix.Headset;
using TessixLobby.Input;

namespace TessixLobby.Core;

/// <summary>
/// The application's headset singleton: holds the platform choice, creates the platform's basic rig, and
/// answers every input question of the game through its static queries, for the platform it was set up
/// with. Created in the menu scene and kept for the whole run.
/// </summary>
public sealed class VRMain : Behaviour
{
    private static readonly HostLocal<VRMain?> instance = new();
    private static readonly HostLocal<bool> laserPointerActive = new(() => true);

    private VRPlatform vrPlatform = VRPlatform.Oculus;
    private bool awake;

    /// <summary>The live instance, or null before the menu scene has created it.</summary>
    public static VRMain? Instance => instance.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>The platform; set by the scene that creates this component, then fixed.</summary>
    public VRPlatform VRPlatform
    {
        get => vrPlatform;
        set
        {
            if (awake)
                throw new InvalidOperationException("The headset platform is fixed once VRMain is created.");
            vrPlatform = value;
        }
    }

    /// <summary>The basic rig for the Oculus headsets.</summary>
    public ObjectTemplate? OvrBasicsTemplate { get; set; }

    /// <summary>The basic rig for Daydream.</summary>
    public ObjectTemplate? GvrBasicsTemplate { get; set; }

    /// <summary>The basic rig this instance created, if any.</summary>
    public SceneObject? Basics { get; private set; }

    /// <summary>Whether the controller's laser drives the world-space menus.</summary>
    public static bool LaserPointerActive
    {
        get => laserPointerActive.Value;
        set
        {
            laserPointerActive.Value = value;
            // Tell the headset too: the desktop one frees the mouse cursor while a menu is driven.
            if (HeadsetSystem.ForCurrentHost is { } headset)
                headset.MenuPointerActive = value;
        }
    }

    protected override void Awake()
    {
        if (Instance is { } existing && existing != this)
        {
            SceneObject.DestroyImmediate();
            return;
        }
        awake = true;
        instance.Value = this;
        if (Transform.Parent is null)
            SceneObject.DontDestroyOnLoad();
        if (HeadsetSystem.Find(Host) is { } headset)
            headset.MenuPointerActive = laserPointerActive.Value;
        var template = vrPlatform switch
        {
            VRPlatform.Oculus => OvrBasicsTemplate,
            VRPlatform.GoogleVR => GvrBasicsTemplate,
            _ => null,
        };
        if (template is not null)
            Basics = Host.Objects.Instantiate(template, Transform);
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this)
            instance.Value = null;
    }

    /// <summary>The name offered to the local player: the platform's user name, or empty when none is known.</summary>
    public static string GetPlayerName()
    {
        var platform = Instance?.VRPlatform;
        if (platform == VRPlatform.GoogleVR && GooglePlayMain.Instance is { } googlePlay)
            return googlePlay.LocalPlayerName;
        if (platform == VRPlatform.Oculus && OVRPlatformSDKMain.Instance is { } platformSdk)
            return platformSdk.UserName;
        return "";
    }

    public static bool IsAnalogStick() => IsOculus && OVRInputUtils.IsTouchController();

    /// <summary>The primary thumbstick of the active controller when a gamepad or a thumbstick controller is connected.</summary>
    public static bool AnalogStickPos(out Vector2 stick)
    {
        if (ControllerInput.IsControllerConnected(ControllerId.Gamepad)
            || ControllerInput.IsControllerConnected(ControllerId.LTouch)
            || ControllerInput.IsControllerConnected(ControllerId.RTouch))
        {
            stick = ControllerInput.Get(ControllerAxis2D.PrimaryThumbstick, ControllerId.Active);
            return true;
        }
        stick = Vector2.Zero;
        return false;
    }

    public static bool ControllerIsTouching() => IsOculus && OVRTrackedController.TouchpadTouched;

    /// <summary>The touch point with y pointing down the touchpad.</summary>
    public static Vector2 ControllerTouchPos()
    {
        if (!IsOculus)
            return Vector2.Zero;
        var point = OVRTrackedController.TouchpadPosition;
        return new Vector2(point.X, -point.Y);
    }

    public static bool ControllerIsConnected() =>
        IsOculus && (ControllerInput.IsControllerConnected(ControllerId.LTouch)
            || ControllerInput.IsControllerConnected(ControllerId.RTouch)
            || ControllerInput.IsControllerConnected(ControllerId.LTrackedRemote)
            || ControllerInput.IsControllerConnected(ControllerId.RTrackedRemote));

    public static Quaternion ControllerOrientation() => IsOculus ? OVRInputUtils.GetLocalControllerRotation() : Quaternion.Identity;

    public static Quaternion HeadOrientation() => IsOculus ? HeadTracking.CenterEyeLocalRotation : Quaternion.Identity;

    /// <summary>The trigger was let go this frame.</summary>
    public static bool Fire() => IsOculus && OVRTrackedController.TriggerUp;

    /// <summary>The trigger is held.</summary>
    public static bool FireDown() => IsOculus && OVRTrackedController.Trigger;

    public static bool TouchButton() => IsOculus && OVRTrackedController.TouchpadDown;

    public static bool MenuButton() => TouchButton();

    public static bool SwitchWeaponButton()
    {
        RequireInstance();
        return false;
    }

    public static bool SwitchWeaponButtonUp() => IsOculus && OVRTrackedController.DpadUp;

    public static bool PlayerMenuButtonUp()
    {
        if (IsOculus)
            return OVRTrackedController.DpadDown;
        Log.Error("PlayerMenuButton not exists for Daydream.");
        return false;
    }

    /// <summary>A click let go on the left of the touchpad (snap turn left); Daydream has none.</summary>
    public static bool TurnLeftUp() => IsOculus && OVRTrackedController.DpadLeft;

    /// <summary>A click let go on the right of the touchpad (snap turn right); Daydream has none.</summary>
    public static bool TurnRigthUp() => IsOculus && OVRTrackedController.DpadRight;

    public static bool IsOculusRift() => ControllerInput.ProductName.StartsWith("Oculus Rift", StringComparison.Ordinal);

    private static bool IsOculus => RequireInstance().VRPlatform == VRPlatform.Oculus;

    private static VRMain RequireInstance() =>
        Instance ?? throw new InvalidOperationException("VRMain does not exist yet: the menu scene creates it before anything asks for input.");
}
