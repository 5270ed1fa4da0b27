/*
 * Checks ControllerOVRRaycaster mostly without the input module: Cast hands it a world ray and
 * returns the hits in the order it reported them. Targets are built on the PointerRig canvas, 2 m
 * ahead of the origin, and a setting or pose is changed before the cast. The last two tests need
 * no canvas and call the static rectangle test directly. One test also clicks through the module,
 * to show that the first hit is the one that receives the events.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Engine.UI;
using TessixLobby.Pointer;

namespace Tessix.Game.Tests.Pointer;

public sealed class ControllerOVRRaycasterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no targets or settings
    /// carry over; Dispose then shuts the host down.
    /// </summary>
    private readonly PointerRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The ray travels in a RayPointerData, the record type this ray caster needs.
    /// </summary>
    private List<RaycastResult> Cast(Ray ray)
    {
        // No frame has run since the test created its graphics, so canvas layout and depths have
        // to be brought up to date here before the cast.
        Canvas.ForceUpdateCanvases();
        var results = new List<RaycastResult>();
        rig.Raycaster.Raycast(new RayPointerData(rig.EventSystem) { WorldSpaceRay = ray }, results);
        return results;
    }

    /// <summary>
    /// Origin and target must differ, or the ray has no direction.
    /// </summary>
    private static Ray From(Vector3 origin, Vector3 target) => new(origin, target - origin);

    [Fact]
    public void Overlapping_graphics_come_highest_depth_first_and_the_top_one_takes_the_click()
    {
        // Later siblings draw on top, so creation order sets the depth. In canvas units, Under
        // spans x from -40 to 40 and Over from -30 to 50; the ray at x = 5 passes through all
        // three.
        rig.Target("Background", Vector2.Zero, new Vector2(200f, 100f));
        var under = rig.Target("Under", Vector2.Zero, new Vector2(80f, 40f));
        var over = rig.Target("Over", new Vector2(10f, 0f), new Vector2(80f, 40f));
        var hits = Cast(From(Vector3.Zero, rig.CanvasPoint(new Vector2(5f, 0f))));
        Assert.Equal(["Over", "Under", "Background"], hits.Select(h => h.SceneObject!.Name));
        Assert.True(hits[0].Depth > hits[1].Depth);
        // The distance is measured along the ray, not straight ahead: the point (0.05, 0, 2) is
        // about 2.0006 m away.
        Assert.Equal(Vector3.Distance(Vector3.Zero, rig.CanvasPoint(new Vector2(5f, 0f))), hits[0].Distance, 4);
        Assert.Equal(rig.CanvasPoint(new Vector2(5f, 0f)).X, hits[0].WorldPosition.X, 4);

        // A plain pointer record has no world ray: this ray caster reports nothing for it.
        var plain = new List<RaycastResult>();
        rig.Raycaster.Raycast(new PointerEventData(rig.EventSystem), plain);
        Assert.Empty(plain);

        // From here the module does the casting, which ties the hit order to who gets the click.
        rig.Aim(rig.CanvasPoint(new Vector2(5f, 0f)));
        rig.Click();
        Assert.Contains("Over:Click1", rig.Events);
        Assert.DoesNotContain(rig.Events, e => e.StartsWith("Under:Down") || e.StartsWith("Under:Click"));
        Assert.Same(over, rig.Pointer.PointerCurrentRaycast.SceneObject!.GetComponent<PointerProbe>());
        _ = under;
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_graphic_turned_away_from_the_ray_is_hit_only_when_reversed_graphics_count(bool ignoreReversed, int expectedHits)
    {
        rig.Target("Button", Vector2.Zero, new Vector2(80f, 40f));
        // Turned round, the canvas's front faces the ray's origin.
        rig.Canvas.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        rig.Raycaster.IgnoreReversedGraphics = ignoreReversed;
        // Turning the canvas about its own centre leaves that point in place, so the ray meets the
        // button either way and only its facing decides the result.
        Assert.Equal(expectedHits, Cast(From(Vector3.Zero, PointerRig.CanvasPosition)).Count);
    }

    [Theory]
    [InlineData(BlockingObjects.ThreeD, 0)]
    [InlineData(BlockingObjects.All, 0)]
    [InlineData(BlockingObjects.None, 1)]
    [InlineData(BlockingObjects.TwoD, 1)]
    public void A_collider_nearer_along_the_ray_blocks_the_canvas_when_three_dimensional_blocking_is_on(BlockingObjects blocking, int expectedHits)
    {
        rig.Target("Background", Vector2.Zero, new Vector2(200f, 100f));
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 1f);
        // The wall's near face is at z = 0.95, in front of the canvas at z = 2. It reaches 0.5 m
        // to each side, so the ray at x = 0.8 passes it and still meets the canvas, which reaches
        // 1 m.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.1f);
        Physics.SyncTransforms();
        // The wall has a 3D collider, so the TwoD setting must let the ray through just as None
        // does.
        rig.Raycaster.BlockingObjects = blocking;
        Assert.Equal(expectedHits, Cast(From(Vector3.Zero, PointerRig.CanvasPosition)).Count);
        // Off to the side of the wall the canvas is reached whatever the setting.
        Assert.Single(Cast(From(new Vector3(0.8f, 0f, 0f), PointerRig.CanvasPosition + new Vector3(0.8f, 0f, 0f))));
    }

    [Fact]
    public void A_graphic_behind_the_event_camera_is_not_hit()
    {
        rig.Target("Background", Vector2.Zero, new Vector2(200f, 100f));
        Assert.Single(Cast(From(Vector3.Zero, PointerRig.CanvasPosition)));
        // The camera looks along +z, so at z = 3 the canvas at z = 2 lies behind it. The ray is
        // unchanged, and the hit before the move shows that only the camera makes the difference.
        rig.Camera.Transform.Position = new Vector3(0f, 0f, 3f);
        Assert.Empty(Cast(From(Vector3.Zero, PointerRig.CanvasPosition)));
    }

    [Fact]
    public void The_pointer_objects_graphics_are_never_hit()
    {
        rig.Target("Background", Vector2.Zero, new Vector2(200f, 100f));
        // Created last, the ring lies over the background and would be the first hit if it were
        // not skipped.
        var ring = rig.Target("Pointer", Vector2.Zero, new Vector2(20f, 20f));
        rig.Raycaster.Pointer = ring.SceneObject;
        Assert.Equal(["Background"], Cast(From(Vector3.Zero, PointerRig.CanvasPosition)).Select(h => h.SceneObject!.Name));
    }

    // A 2×1 rectangle centred on the origin in the z = 0 plane, hit by rays along +z from z = −1.
    [Theory]
    [InlineData(-1f, -0.5f, true)]   // bottom-left corner
    [InlineData(0f, -0.5f, true)]    // bottom edge
    [InlineData(-1f, 0f, true)]      // left edge
    [InlineData(0.3f, 0.2f, true)]
    [InlineData(0f, 0.5f, false)]    // top edge
    [InlineData(1f, 0f, false)]      // right edge
    [InlineData(1f, 0.5f, false)]    // top-right corner
    [InlineData(-1.01f, 0f, false)]
    public void The_rectangle_test_takes_its_near_edges_and_leaves_its_far_edges(float x, float y, bool inside)
    {
        // The rectangle stands alone without a canvas, since the test needs only its transform. It
        // spans x from -1 to 1 and y from -0.5 to 0.5.
        var node = new SceneObject("Rect");
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(2f, 1f);
        var hit = ControllerOVRRaycaster.RayIntersectsRectTransform(rect, new Ray(new Vector3(x, y, -1f), Vector3.UnitZ), out var worldPos);
        Assert.Equal(inside, hit);
        // Taking only the left and bottom edges means two rectangles that share an edge are not
        // both hit. On a miss the out point is zero.
        var expected = inside ? new Vector3(x, y, 0f) : Vector3.Zero;
        Assert.True(Vector3.Distance(expected, worldPos) < 1e-5f, $"({x}, {y}) gave {worldPos}");
    }

    [Fact]
    public void A_ray_pointing_away_or_along_the_rectangle_misses_it()
    {
        var rect = new SceneObject("Rect").AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(2f, 1f);
        // The first ray has the plane behind its start, and the second runs parallel to it and
        // never meets it.
        Assert.False(ControllerOVRRaycaster.RayIntersectsRectTransform(rect, new Ray(new Vector3(0f, 0f, -1f), -Vector3.UnitZ), out var behind));
        Assert.False(ControllerOVRRaycaster.RayIntersectsRectTransform(rect, new Ray(new Vector3(0f, 0f, -1f), Vector3.UnitX), out _));
        Assert.Equal(Vector3.Zero, behind);
    }
}
