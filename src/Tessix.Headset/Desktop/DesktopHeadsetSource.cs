using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;

namespace Tessix.Headset;

/// <summary>
/// Plays a headset with the desktop's devices (key map in <see cref="DesktopKeyMap"/>). The mouse turns the
/// head while the cursor is locked (playing); while a menu is open the cursor is free and the controller
/// points along the ray through it. The keys act on the hand controller's touchpad: WASD rests a finger that
/// slides from the centre to the edge, so both the touchpad-as-stick and the direct touchpad modes walk at
/// full speed; Q, E, R (or the wheel) and Tab each make one click released in a zone.
/// </summary>
public sealed class DesktopHeadsetSource : IHeadsetSource
{
    /// <summary>Degrees the head turns per pixel of mouse movement.</summary>
    public const float MouseDegreesPerPixel = 0.15f;

    /// <summary>Touchpad units per second the resting finger slides toward the edge.</summary>
    public const float SlideSpeed = 8f;

    /// <summary>Where a zone click lands: well inside the zone, clear of the corners.</summary>
    public const float ZoneClickDistance = 0.9f;

    private const float StickDeadZone = 0.2f;
    private const float TriggerThreshold = 0.5f;

    private static readonly DesktopKey[] allKeys = Enum.GetValues<DesktopKey>();

    // Where the hand is held relative to the eye, in metres: right, down, forward (mirrored for the left hand).
    private static readonly Vector3 handOffset = new(0.16f, -0.2f, 0.45f);

    private readonly IDesktopDevices devices;
    private readonly EngineHost host;
    private readonly EmulatedHeadset headset;
    private readonly HashSet<DesktopKey> heldLastFrame = [];
    private bool typingText;
    private readonly Queue<Vector2> zoneClicks = new();
    private float yaw;
    private float pitch;
    private bool cursorOverride;
    private bool? lastMenuMode;
    private bool skipNextMouseDelta = true;
    private bool touching;
    private Vector2 touchPoint;
    private Vector2? clickZone;
    private bool clickHeld;

    public DesktopHeadsetSource(EngineHost host, IDesktopDevices devices, HeadsetOptions options)
    {
        this.host = host;
        this.devices = devices;
        headset = options.Headset;
        LeftHanded = options.LeftHanded;

        // Nothing else can be done with a headset whose controller is not played: say so from the start.
        KeyMapVisible = headset == EmulatedHeadset.Daydream;
    }

    public EmulatedHeadset Headset => headset;

    public bool LeftHanded { get; set; }

    /// <summary>True while the key map is shown (F1 toggles it).</summary>
    public bool KeyMapVisible { get; set; }

    public bool CursorLocked { get; private set; }

    /// <summary>In menus the laser aims at the point this far along the cursor ray, so what is under the cursor is hit.</summary>
    public float AimDistance { get; set; } = 3f;

    /// <summary>The mouse's head turn goes back to straight ahead, so a menu laid out in front is in view again.</summary>
    public void Recenter() => (yaw, pitch) = (0f, 0f);

    public void Read(HeadsetFrame frame, float deltaTime)
    {
        ReadToggles();
        UpdateCursor();
        TurnHead();

        var headRotation = Rotation.Euler(pitch, yaw, 0f);
        frame.ProductName = HeadsetProfile.ProductName(headset);
        frame.HeadLocalRotation = headRotation;
        frame.HeadLocalPosition = Vector3.Zero;
        frame.Connected = HeadsetProfile.Connected(headset, LeftHanded);
        frame.Active = HeadsetProfile.Active(headset, LeftHanded);
        if (headset == EmulatedHeadset.Daydream)
            return;

        var rift = headset == EmulatedHeadset.Rift;
        var hand = rift ? ControllerId.RTouch : HeadsetProfile.Hand(headset, LeftHanded);
        // The pair's primary controls are the left controller's, so the mouse and keys play those on Rift.
        var primary = rift ? ControllerId.LTouch : hand;

        PlaceHand(frame, hand, headRotation, hand is ControllerId.LTrackedRemote);
        if (rift)
            PlaceHand(frame, ControllerId.LTouch, Rotation.Euler(0f, yaw, 0f), left: true);

        ref var primaryState = ref frame.Controller(primary);
        if (devices.IsMouseButtonHeld(0))
            primaryState.Buttons |= ControllerButton.PrimaryIndexTrigger | (rift ? ControllerButton.None : ControllerButton.One);
        if (devices.IsKeyHeld(DesktopKey.Escape))
            primaryState.Buttons |= ControllerButton.Back;

        var walk = WalkDirection();
        if (rift)
        {
            primaryState.PrimaryThumbstick = walk;
            ReadGamepad(frame, ref walk);
        }
        ReadTouchpad(ref frame.Controller(primary), walk, deltaTime);
    }

    private void ReadToggles()
    {
        typingText = TextFieldHasFocus();
        if (Pressed(DesktopKey.F1))
            KeyMapVisible = !KeyMapVisible;
        if (Pressed(DesktopKey.F10))
            host.Quit();
        if (Pressed(DesktopKey.LeftAlt))
            cursorOverride = !cursorOverride;
        if (!typingText)
        {
            if (Pressed(DesktopKey.H) && headset is EmulatedHeadset.Go or EmulatedHeadset.Gear)
                LeftHanded = !LeftHanded;
            if (Pressed(DesktopKey.Q)) zoneClicks.Enqueue(new Vector2(-ZoneClickDistance, 0f));
            if (Pressed(DesktopKey.E)) zoneClicks.Enqueue(new Vector2(ZoneClickDistance, 0f));
            if (Pressed(DesktopKey.R)) zoneClicks.Enqueue(new Vector2(0f, ZoneClickDistance));
            if (Pressed(DesktopKey.Tab)) zoneClicks.Enqueue(new Vector2(0f, -ZoneClickDistance));
        }
        for (var steps = MathF.Abs(devices.WheelSteps); steps >= 0.5f && zoneClicks.Count < 8; steps--)
            zoneClicks.Enqueue(new Vector2(0f, ZoneClickDistance));

        heldLastFrame.Clear();
        foreach (var key in allKeys)
        {
            if (devices.IsKeyHeld(key))
                heldLastFrame.Add(key);
        }
    }

    private void UpdateCursor()
    {
        var menuMode = HeadsetSystem.Find(host)?.MenuPointerActive ?? true;
        if (menuMode != lastMenuMode)
        {
            // Opening or closing a menu sets the cursor as the mode wants it, whatever was toggled before.
            cursorOverride = false;
            // A menu opened while playing stands level in front of the eyes, and the freed mouse no longer
            // turns the head: look level too, or a player who looked down could not reach it.
            if (menuMode && lastMenuMode == false)
                pitch = 0f;
            lastMenuMode = menuMode;
        }
        var locked = !menuMode ^ cursorOverride;
        if (locked != CursorLocked)
            skipNextMouseDelta = true;
        CursorLocked = locked;
        devices.SetCursorLocked(locked);
    }

    private void TurnHead()
    {
        var delta = devices.MouseDelta;
        if (skipNextMouseDelta)
        {
            // Locking re-centres the cursor, which shows up as one large jump.
            skipNextMouseDelta = false;
            return;
        }
        if (!CursorLocked)
            return;
        yaw = MathUtil.NormalizeAngle(yaw + delta.X * MouseDegreesPerPixel);
        pitch = Math.Clamp(pitch - delta.Y * MouseDegreesPerPixel, -89f, 89f);
    }

    private void PlaceHand(HeadsetFrame frame, ControllerId device, Quaternion headRotation, bool left)
    {
        var offset = left ? handOffset with { X = -handOffset.X } : handOffset;
        var position = Rotation.Rotate(Rotation.Euler(0f, yaw, 0f), offset);
        ref var state = ref frame.Controller(device);
        state.LocalPosition = position;
        state.LocalRotation = CursorLocked || device == ControllerId.LTouch && headset == EmulatedHeadset.Rift
            ? headRotation
            : AimThroughCursor(headRotation, position);
    }

    // The rotation that points from the hand at the spot under the cursor, AimDistance along the cursor ray.
    private Quaternion AimThroughCursor(Quaternion headRotation, Vector3 handPosition)
    {
        var screen = host.Screen;
        var fieldOfView = Camera.Main?.FieldOfView ?? 60f;
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var cursor = devices.MousePosition;
        var ndcX = Math.Clamp(cursor.X / screen.Width, 0f, 1f) * 2f - 1f;
        var ndcY = Math.Clamp(cursor.Y / screen.Height, 0f, 1f) * 2f - 1f;
        var direction = Vector3.Normalize(new Vector3(ndcX * tanHalf * screen.Aspect, ndcY * tanHalf, 1f));
        var target = Rotation.Rotate(headRotation, direction) * AimDistance;
        return Rotation.LookRotation(target - handPosition, Rotation.Rotate(headRotation, Vector3.UnitY));
    }

    // While a text field has the keyboard, letters are text, not controller input.
    private bool TextFieldHasFocus() =>
        EventSystem.Current?.CurrentSelectedObject?.GetComponent<InputField>() is { IsFocused: true };

    private Vector2 WalkDirection()
    {
        if (typingText)
            return Vector2.Zero;
        var direction = new Vector2(
            (devices.IsKeyHeld(DesktopKey.D) ? 1f : 0f) - (devices.IsKeyHeld(DesktopKey.A) ? 1f : 0f),
            (devices.IsKeyHeld(DesktopKey.W) ? 1f : 0f) - (devices.IsKeyHeld(DesktopKey.S) ? 1f : 0f));
        return direction == Vector2.Zero ? direction : Vector2.Normalize(direction);
    }

    // The gamepad plays the Touch pair: left half on the left controller, right half on the right one.
    private void ReadGamepad(HeadsetFrame frame, ref Vector2 walk)
    {
        if (!devices.IsGamepadConnected)
            return;
        ref var left = ref frame.Controller(ControllerId.LTouch);
        ref var right = ref frame.Controller(ControllerId.RTouch);
        var leftStick = DeadZone(devices.GamepadLeftStick);
        var rightStick = DeadZone(devices.GamepadRightStick);
        if (leftStick != Vector2.Zero)
        {
            left.PrimaryThumbstick = leftStick;
            walk = leftStick;
        }
        right.PrimaryThumbstick = rightStick;
        if (devices.GamepadLeftTrigger >= TriggerThreshold) left.Buttons |= ControllerButton.PrimaryIndexTrigger;
        if (devices.GamepadRightTrigger >= TriggerThreshold) right.Buttons |= ControllerButton.PrimaryIndexTrigger;
        if (devices.IsGamepadButtonHeld(DesktopGamepadButton.South)) right.Buttons |= ControllerButton.One;
        if (devices.IsGamepadButtonHeld(DesktopGamepadButton.East)) right.Buttons |= ControllerButton.Two;
        if (devices.IsGamepadButtonHeld(DesktopGamepadButton.West)) left.Buttons |= ControllerButton.One;
        if (devices.IsGamepadButtonHeld(DesktopGamepadButton.North)) left.Buttons |= ControllerButton.Two;
        if (devices.IsGamepadButtonHeld(DesktopGamepadButton.Start)) left.Buttons |= ControllerButton.Back;
        if (devices.IsGamepadButtonHeld(DesktopGamepadButton.LeftStick)) left.Buttons |= ControllerButton.PrimaryTouchpad;
        if (devices.IsGamepadButtonHeld(DesktopGamepadButton.RightStick)) right.Buttons |= ControllerButton.PrimaryTouchpad;
    }

    private void ReadTouchpad(ref ControllerState state, Vector2 walk, float deltaTime)
    {
        // A zone click takes two frames: pressed at the zone, then released there (a D-pad press is read on
        // the release), and the finger lifts on the frame after unless it is walking.
        if (clickZone is null && zoneClicks.Count > 0)
        {
            clickZone = zoneClicks.Dequeue();
            clickHeld = true;
        }
        else if (clickZone is not null && clickHeld)
        {
            clickHeld = false;
        }
        else
        {
            clickZone = null;
        }

        if (walk != Vector2.Zero)
        {
            if (!touching)
            {
                touching = true;
                touchPoint = Vector2.Zero;
            }
            else
            {
                touchPoint = MoveTowards(touchPoint, walk, SlideSpeed * deltaTime);
            }
        }
        else
        {
            touching = false;
            touchPoint = Vector2.Zero;
        }

        if (clickZone is Vector2 zone)
        {
            state.Touches |= ControllerTouch.PrimaryTouchpad;
            state.PrimaryTouchpad = zone;
            if (clickHeld)
                state.Buttons |= ControllerButton.PrimaryTouchpad;
        }
        else if (touching)
        {
            state.Touches |= ControllerTouch.PrimaryTouchpad;
            state.PrimaryTouchpad = touchPoint;
        }
    }

    private bool Pressed(DesktopKey key) => devices.IsKeyHeld(key) && !heldLastFrame.Contains(key);

    private static Vector2 DeadZone(Vector2 stick) => stick.Length() < StickDeadZone ? Vector2.Zero : stick;

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDistance)
    {
        var gap = to - from;
        var length = gap.Length();
        return length <= maxDistance || length == 0f ? to : from + gap / length * maxDistance;
    }
}
