/*
 * Drives ControllerOVRInputModule one frame at a time through a PointerRig and judges it by the
 * "object:Event" strings that probes write into the rig's single Events list. A typical test
 * places a target, aims the hand or head ray, steps the host so the module casts and sends events,
 * then compares the log in order. Input has to be scripted before the step that should see it,
 * because nothing is processed between steps. Tests starting from RigWithButton begin with the
 * pointer already on the button and an empty log; those that build the rig themselves also see the
 * Enter event.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Engine.Physics;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using Tessix.Headset;
using TessixLobby.Core;
using TessixLobby.Pointer;

namespace Tessix.Game.Tests.Pointer;

public sealed class ControllerOVRInputModuleTests
{
    /// <summary>
    /// The button fills the whole 200×100 canvas, so small swings of the ray stay on it. The step
    /// lets the module enter the button, and clearing the log afterwards drops that Enter, so
    /// callers list only what they cause. The caller must dispose of the host, which is all that
    /// the rig's own Dispose does.
    /// </summary>
    private static (PointerRig Rig, PointerProbe Button) RigWithButton(EmulatedHeadset headset = EmulatedHeadset.Go, bool installUIInput = true)
    {
        var rig = new PointerRig(headset, installUIInput);
        var button = rig.Target("Button", Vector2.Zero, new Vector2(200f, 100f));
        rig.Aim(rig.CanvasPoint(Vector2.Zero));
        rig.Step();
        rig.Events.Clear();
        return (rig, button);
    }

    [Fact]
    public void A_press_and_a_release_in_one_frame_send_down_then_up_and_click()
    {
        var (rig, _) = RigWithButton();
        using var _ = rig.Host;
        rig.UI!.ClickMouse();
        // A single step has to yield all three events; a module that looked only at the button's
        // state at the end of the frame would miss the press.
        rig.Step();
        Assert.Equal(["Button:Down", "Button:Up", "Button:Click1"], rig.Events);
    }

    [Fact]
    public void The_pointer_enters_what_the_ray_hits_and_leaves_when_it_swings_off()
    {
        var (rig, _) = RigWithButton();
        using var _ = rig.Host;
        // Checked before the swing, while the ray still rests on the canvas from the helper's
        // step.
        Assert.Same(rig.Raycaster, rig.Module.ActiveGraphicRaycaster);
        // The ray now crosses the canvas plane 3 m above its centre, well past the top edge at 0.5
        // m.
        rig.Aim(rig.CanvasPoint(Vector2.Zero) + new Vector3(0f, 3f, 0f));
        rig.Step();
        Assert.Equal(["Button:Exit"], rig.Events);
        Assert.Null(rig.Pointer.PointerEnter);
    }

    [Fact]
    public void A_second_click_within_0_3_seconds_counts_two_and_a_later_one_counts_one_again()
    {
        var (rig, _) = RigWithButton();
        using var _ = rig.Host;
        // Each click takes two frames, so the second follows the first after about 0.03 seconds
        // and raises the count to 2.
        rig.Click();
        rig.Click();
        // 24 frames at 1/60 second are 0.4 seconds, past the 0.3 second limit, so the count starts
        // again at 1.
        rig.Step(24);
        rig.Click();
        Assert.Equal(["Button:Click1", "Button:Click2", "Button:Click1"], rig.Events.Where(e => e.Contains("Click")));
    }

    /// <summary>
    /// Each case moves only one of the two inputs, which shows that either threshold is enough by
    /// itself: 1.5 degrees with no swipe drags, and so does a 3 pixel swipe with no swing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, false)]
    [InlineData(1.5f, 0f, true)]
    [InlineData(0f, 3f, true)]
    [InlineData(0f, 1.5f, false)]
    public void Holding_the_button_a_swing_past_one_degree_or_a_swipe_past_two_pixels_starts_a_drag(float swingDegrees, float swipePixels, bool drags)
    {
        var (rig, button) = RigWithButton();
        using var _ = rig.Host;
        // Sharing the rig's list keeps drag events in sequence with the button's pointer events.
        button.SceneObject.AddComponent<DragProbe>().Log = rig.Events;
        // The mouse gets a known position before the press, so the later move differs from it by
        // swipePixels alone.
        rig.UI!.MoveMouse(new Vector2(100f, 100f));
        rig.Hold();
        rig.Step();
        // Hand and head both sit at the origin, so turning +z about the vertical axis swings the
        // ray by exactly swingDegrees as seen from either.
        var direction = Rotation.Rotate(Rotation.AngleAxis(swingDegrees, Vector3.UnitY), Vector3.UnitZ);
        rig.Aim(direction * 2f);
        rig.UI.MoveMouse(new Vector2(100f + swipePixels, 100f));
        rig.Step();
        Assert.Equal(drags, rig.Events.Contains("Button:BeginDrag"));
        rig.Release();
        rig.Step();
        Assert.Equal(drags, rig.Events.Contains("Button:EndDrag"));
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.5f, true)]
    public void Releasing_the_button_over_a_draggable_drops_only_after_a_drag_began(float swingDegrees, bool drags)
    {
        using var rig = new PointerRig();
        // A handle that drags and takes drops, with nothing on it that presses or clicks.
        var handle = new SceneObject("Handle");
        var rect = handle.AddComponent<RectTransform>();
        rect.SetParent(rig.Canvas.GetComponent<RectTransform>());
        rect.SizeDelta = new Vector2(200f, 100f);
        handle.AddComponent<Image>();
        handle.AddComponent<DragProbe>().Log = rig.Events;
        rig.Aim(rig.CanvasPoint(Vector2.Zero));
        rig.Step();
        rig.Hold();
        rig.Step();
        rig.Aim(Rotation.Rotate(Rotation.AngleAxis(swingDegrees, Vector3.UnitY), Vector3.UnitZ) * 2f);
        rig.Step();
        rig.Release();
        rig.Step();
        // A 1.5 degree swing shifts the ray only about 0.05 m at 2 m, far inside the handle's 1 m
        // half width, so the handle is its own drop target.
        Assert.Same(handle, rig.Pointer.PointerCurrentRaycast.SceneObject);
        // Drop has to come before EndDrag. Drag lines are filtered out because their number
        // depends on the frames stepped, and without a drag not even a Drop may appear.
        Assert.Equal(drags ? ["Handle:BeginDrag", "Handle:Drop", "Handle:EndDrag"] : [], rig.Events.Where(e => e != "Handle:Drag"));
    }

    /// <summary>
    /// The dead zone works on each axis separately: (0.2, -0.14) keeps its 0.2 unscaled and loses
    /// the -0.14, while (0.1, 0.5) keeps only the vertical part. The last case shows that the
    /// switch silences even a large deflection.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f, true, 0f, 0.5f)]
    [InlineData(0.2f, -0.14f, true, 0.2f, 0f)]
    [InlineData(0.5f, 0.5f, false, 0f, 0f)]
    public void The_right_stick_scrolls_what_the_ray_hits_outside_its_dead_zone(float x, float y, bool stickScroll, float scrollX, float scrollY)
    {
        var (rig, _) = RigWithButton(EmulatedHeadset.Rift);
        using var _ = rig.Host;
        rig.Module.UseRightStickScroll = stickScroll;
        rig.Headset.Stick(ControllerId.RTouch, new Vector2(x, y));
        rig.Step();
        Assert.Equal(new Vector2(scrollX, scrollY), rig.Module.GetExtraScrollDelta());
        var scrolled = scrollX != 0f || scrollY != 0f;
        // The numbers use the same format as PointerProbe.OnScroll, so the strings match exactly.
        // A zero delta must send no scroll event at all.
        Assert.Equal(scrolled ? [$"Button:Scroll({scrollX:0.##},{scrollY:0.##})"] : [], rig.Events);
    }

    [Fact]
    public void With_only_the_left_touch_controller_the_head_ray_points_and_the_laser_is_off()
    {
        using var rig = new PointerRig(EmulatedHeadset.Rift);
        rig.Target("Button", Vector2.Zero, new Vector2(40f, 40f));
        // Set before the first step, so the module never sees the right controller in this half of
        // the test.
        rig.Headset.State.Connected = ControllerId.LTouch;
        rig.Headset.State.Active = ControllerId.LTouch;
        // The left controller points far off; the head looks at the button.
        rig.Headset.Pose(ControllerId.LTouch, Rotation.Euler(0f, 90f, 0f));
        rig.Camera.Transform.Rotation = Rotation.LookRotation(rig.CanvasPoint(Vector2.Zero) - rig.Camera.Transform.Position);
        rig.Step();
        Assert.False(rig.Laser.Enabled);
        Assert.Equal(["Button:Enter"], rig.Events);
        Assert.True(Vector3.Distance(rig.Camera.Transform.Forward, rig.Pointer.WorldSpaceRay.Direction) < 1e-5f);

        // With the right one back, its ray takes over and the laser shows.
        rig.Headset.State.Connected = ControllerId.Touch;
        rig.Headset.State.Active = ControllerId.Touch;
        // Turned 90 degrees, the right controller points along +x, away from the canvas. The
        // takeover therefore shows up as an Exit although the head still looks at the button.
        rig.Headset.Pose(ControllerId.RTouch, Rotation.Euler(0f, 90f, 0f));
        rig.Step();
        Assert.True(rig.Laser.Enabled);
        Assert.Equal(["Button:Enter", "Button:Exit"], rig.Events);
    }

    [Fact]
    public void With_the_laser_switched_off_the_controller_ray_still_clicks()
    {
        var (rig, _) = RigWithButton();
        using var _ = rig.Host;
        VRMain.LaserPointerActive = false;
        // The click runs two frames with the laser off, so the module has had time to hide the
        // line before the check.
        rig.Click();
        Assert.False(rig.Laser.Enabled);
        Assert.Contains("Button:Click1", rig.Events);
    }

    [Fact]
    public void The_laser_ends_500_units_out_with_no_hit_and_on_the_hit_with_the_ring_there()
    {
        using var rig = new PointerRig();
        rig.Target("Button", Vector2.Zero, new Vector2(40f, 40f));
        // The laser hangs on a moved hand and keeps its points in its own space.
        var hand = new SceneObject("Hand");
        hand.Transform.Position = new Vector3(0.3f, -0.2f, 0.1f);
        // The laser keeps its local pose under the offset hand. Points written without converting
        // them from world to local space would land 0.3, -0.2 and 0.1 m off, and the world
        // position checks below would fail.
        rig.Laser.Transform.SetParent(hand.Transform, worldPositionStays: false);
        rig.Laser.UseWorldSpace = false;
        var origin = new Vector3(0.1f, 0f, 0f);
        // This direction climbs 45 degrees, reaching y = 2 at the canvas plane, so it passes above
        // the top edge at 0.5.
        var away = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        rig.Aim(origin + away, origin);
        rig.Step();
        Assert.True(Vector3.Distance(origin, rig.Laser.GetWorldPosition(0)) < 1e-4f);
        // The tolerance is wider than at the start point because float rounding grows with the 500
        // unit distance.
        Assert.True(Vector3.Distance(origin + away * 500f, rig.Laser.GetWorldPosition(1)) < 1e-2f, $"end {rig.Laser.GetWorldPosition(1)}");
        Assert.False(rig.Pointer.PointerCurrentRaycast.IsValid);

        var target = rig.CanvasPoint(new Vector2(5f, 5f));
        rig.Aim(target, origin);
        rig.Step();
        Assert.True(Vector3.Distance(target, rig.Laser.GetWorldPosition(1)) < 1e-4f, $"end {rig.Laser.GetWorldPosition(1)}");
        var ring = ControllerOVRGazePointer.Instance!;
        Assert.True(Vector3.Distance(target, ring.Transform.Position) < 1e-4f);
        Assert.False(ring.Hidden);
        // The ring's scale grows with its distance from the head, not from the hand: about 2.001 m
        // × 0.03 gives 0.060.
        Assert.Equal(Vector3.Distance(rig.Camera.Transform.Position, target) * 0.03f, ring.CurrentScale, 4);
        Assert.True(Vector3.Distance(Vector3.UnitZ, ring.Transform.Forward) < 1e-4f, "the ring lies on the canvas");
        // The ray starts 0.1 m beside the camera, so the pointer's screen position must come from
        // projecting the hit point through the camera, not from the ray's direction.
        var screen = rig.Camera.WorldToScreenPoint(target);
        Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), rig.Pointer.Position) < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_with_handlers_takes_the_laser_like_a_graphic(bool matchNormal)
    {
        using var rig = new PointerRig();
        // The canvas ray caster reports only graphics; this one on the camera makes the box's
        // collider a pointer target.
        rig.Camera.SceneObject.AddComponent<PhysicsRaycaster>();
        rig.Module.MatchNormalOnPhysicsColliders = matchNormal;
        // A box in front of the canvas, its face toward the hand turned 30 degrees.
        var box = new SceneObject("Box");
        box.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 1f), Rotation.Euler(0f, 30f, 0f));
        box.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.2f);
        box.AddComponent<PointerProbe>().Log = rig.Events;
        // Hands the box's new pose to the physics world before the first ray is cast.
        Physics.SyncTransforms();
        rig.Aim(new Vector3(0f, 0f, 1f));
        rig.Step();
        rig.Click();
        Assert.Equal(["Box:Enter", "Box:Down", "Box:Up", "Box:Click1"], rig.Events);

        // The ray along +z meets the turned front face at z = 1 - 0.1 / cos 30°, about 0.885.
        var hit = rig.Pointer.PointerCurrentRaycast;
        Assert.True(Vector3.Distance(hit.WorldPosition, rig.Laser.GetWorldPosition(1)) < 1e-4f);
        var ring = ControllerOVRGazePointer.Instance!;
        Assert.True(Vector3.Distance(hit.WorldPosition, ring.Transform.Position) < 1e-4f);
        // With the box turned, its normal is not parallel to the camera's forward direction, so
        // the two settings give clearly different ring directions.
        var facing = matchNormal ? hit.WorldNormal : rig.Camera.Transform.Forward;
        Assert.True(Vector3.Distance(facing, ring.Transform.Forward) < 1e-3f, $"ring faces {ring.Transform.Forward}, not {facing}");
        var screen = rig.Camera.WorldToScreenPoint(hit.WorldPosition);
        Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), rig.Pointer.Position) < 0.01f);
    }

    [Fact]
    public void Switching_the_module_off_leaves_what_the_pointer_entered()
    {
        var (rig, _) = RigWithButton();
        using var _ = rig.Host;
        // Confirms the starting state; without an entered object the Exit below would prove
        // nothing.
        Assert.NotNull(rig.Pointer.PointerEnter);
        Assert.True(rig.Module.IsPointerOverGameObject(PointerInputModule.MouseLeftId));
        rig.Module.Enabled = false;
        rig.Step();
        Assert.Equal(["Button:Exit"], rig.Events);
        Assert.Null(rig.Pointer.PointerEnter);
        Assert.False(rig.Module.IsPointerOverGameObject(PointerInputModule.MouseLeftId));
    }

    [Fact]
    public void A_held_axis_moves_the_selection_at_once_and_then_at_most_ten_times_a_second()
    {
        var (rig, button) = RigWithButton();
        using var _ = rig.Host;
        // Move events go to the selected object, wherever the ray points.
        rig.EventSystem.SetSelectedGameObject(button.SceneObject);
        // An arrow key: the axis and its button go down together, then the axis stays held.
        rig.UI!.PressAxis("Horizontal", 1f);
        rig.Step();
        Assert.Equal(["Button:MoveRight"], rig.Events);
        rig.Step(60);
        // Sixty frames are one second. The subtraction removes the immediate move, leaving only
        // the repeats; the range leaves room for the repeat interval falling between frames.
        var moves = rig.Events.Count(e => e == "Button:MoveRight") - 1;
        Assert.InRange(moves, 8, 10);
    }

    [Fact]
    public void Without_a_user_interface_source_the_host_devices_click_with_the_mouse_and_the_gaze_key()
    {
        // Without the source rig.UI is null, so input has to go through rig.Devices.
        var (rig, _) = RigWithButton(installUIInput: false);
        using var _ = rig.Host;
        rig.Devices.TapMouse(0);
        rig.Step(2);
        rig.Devices.Tap(KeyCode.Space);
        rig.Step(2);
        // The key press lands within 0.3 seconds of the mouse click, so both devices feed one
        // click count and the second reads 2.
        Assert.Equal(["Button:Click1", "Button:Click2"], rig.Events.Where(e => e.Contains("Click")));
    }
}
