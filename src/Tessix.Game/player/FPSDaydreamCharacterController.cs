using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Netcode;
using TessixLobby.Core;
using TessixLobby.Input;

namespace TessixLobby.Player;

/// <summary>
/// The person's input source for the mover: a thumbstick, the touchpad as a stick ("TAP") or a virtual stick
/// grabbed where the finger lands ("SLIDE"), walking where the head or the controller points; snap turns by
/// clicks on the sides of the touchpad; and the body kept under the tracked head.
/// </summary>
public sealed class FPSDaydreamCharacterController : Behaviour
{
    public const float SnapTurnDegrees = 30f;

    // Touchpad units: the virtual stick's dead zone is half of this once doubled, full deflection a half pad away.
    private const float VirtualStickDeadZone = 0.4f;

    // How fast the body catches up with the head, per second.
    private const float RoomScaleFollowRate = 10f;

    private TessixPlayerMovement? playerMovement;
    private NetworkView? networkView;
    private TessixArenaPlayer? arenaPlayer;
    private CharacterController? characterController;
    private bool virtualAnalogStickOn;
    private Vector2 virtualAnalogStickOrigin;
    private float elapsedTime;
    private bool turnLeftAllowed;
    private bool turnRightAllowed;
    private Vector3 trackSpacePosition;

    /// <summary>Minimum time between two snap turns, in seconds.</summary>
    public float SnapturnCooldown { get; set; } = 0.1f;

    /// <summary>Forward speed handed to the mover, metres per second.</summary>
    public float m_WalkSpeed { get; set; } = 4f;

    public float m_SideWalkSpeed { get; set; } = 3f;

    /// <summary>The rig's camera object, set by the player when the rig is made.</summary>
    public SceneObject? RoomScalePosition { get; set; }

    public Vector3 TrackSpacePosition => trackSpacePosition;

    private static TessixGameSettings? Settings => TessixGameModel.Instance?.GameSettings;

    public Vector2 GetInput(out float speed, out float sideSpeed)
    {
        speed = m_WalkSpeed;
        sideSpeed = m_SideWalkSpeed;
        Vector2 input;
        if (VRMain.AnalogStickPos(out var stick))
            input = stick;
        else if (Settings?.MovementInput == "TAP")
            input = OVRTrackedController.TouchpadPosition;
        else
        {
            input = Vector2.Zero;
            GetFromVirtualAnalogStick(ref input);
        }
        if (input.LengthSquared() > 1f)
            input = Vector2.Normalize(input);
        return input;
    }

    /// <summary>The virtual stick: grabbed where the finger lands, deflected by sliding from there.</summary>
    public void GetFromVirtualAnalogStick(ref Vector2 input)
    {
        var touching = VRMain.ControllerIsTouching();
        if (touching && !virtualAnalogStickOn)
        {
            virtualAnalogStickOn = true;
            virtualAnalogStickOrigin = VRMain.ControllerTouchPos();
        }
        else if (!touching)
        {
            virtualAnalogStickOn = false;
        }
        if (!touching)
        {
            input = Vector2.Zero;
            return;
        }
        var d = (VRMain.ControllerTouchPos() - virtualAnalogStickOrigin) * 2f;
        input = d.Length() >= VirtualStickDeadZone
            ? new Vector2(Math.Clamp(d.X, -1f, 1f), Math.Clamp(-d.Y, -1f, 1f))
            : Vector2.Zero;
    }

    /// <summary>The touchpad position as the stick.</summary>
    public void GetFromDPad(ref Vector2 input) => input = OVRTrackedController.TouchpadPosition;

    protected override void Start()
    {
        playerMovement = GetComponent<TessixPlayerMovement>();
        networkView = GetComponent<NetworkView>();
        arenaPlayer = GetComponent<TessixArenaPlayer>();
        characterController = GetComponent<CharacterController>();
        if (playerMovement is null)
            return;
        playerMovement.GetInputClbk = GetInput;
        playerMovement.GetOrientationClbk = () =>
            Settings?.WalkDirection == "HEAD" ? VRMain.HeadOrientation() : VRMain.ControllerOrientation();
    }

    protected override void Update()
    {
        if (arenaPlayer is null || !TessixGameModel.IsLocalPlayer(networkView, arenaPlayer.PlayerInfo))
            return;
        FollowHead();
        if (Settings?.Rotation == "SNAP")
            SnapTurn();
        elapsedTime += Time.DeltaTime;
    }

    /// <summary>The body walks after the tracked head, colliding on the way, and the tracking space is shifted so the head stays above it.</summary>
    private void FollowHead()
    {
        if (RoomScalePosition is not { IsDestroyed: false } head || characterController is null)
            return;
        var local = head.Transform.LocalPosition;
        var h = Vector3.Transform(new Vector3(local.X, 0f, local.Z), Transform.LocalRotation);
        var before = Transform.Position;
        characterController.Move((h - trackSpacePosition) * RoomScaleFollowRate * Time.DeltaTime);
        trackSpacePosition += Transform.Position - before;
        if (head.Transform.Parent is { } trackingSpace)
        {
            var o = head.Transform.Position - Transform.Position;
            trackingSpace.Position += new Vector3(-o.X, 0f, -o.Z);
        }
    }

    private void SnapTurn()
    {
        var right = VRMain.TurnRigthUp();
        var left = VRMain.TurnLeftUp();
        if (elapsedTime > SnapturnCooldown)
        {
            if (right && turnRightAllowed)
            {
                Turn(SnapTurnDegrees);
                turnRightAllowed = false;
            }
            else if (left && turnLeftAllowed)
            {
                Turn(-SnapTurnDegrees);
                turnLeftAllowed = false;
            }
        }
        if (!right)
            turnRightAllowed = true;
        if (!left)
            turnLeftAllowed = true;
    }

    private void Turn(float degrees)
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalRotation = Rotation.Euler(angles.X, angles.Y + degrees, angles.Z);
        trackSpacePosition = Vector3.Transform(trackSpacePosition, Rotation.AngleAxis(degrees, Vector3.UnitY));
        elapsedTime = 0f;
    }
}
