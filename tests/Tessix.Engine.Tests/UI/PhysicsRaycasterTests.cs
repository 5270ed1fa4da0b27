/*
 * Covers colliders as targets of UI pointer events: their hit data, their order against canvas
 * graphics, and how they block those graphics. A PhysicsRaycaster on the scene camera turns a
 * pointer into hits, which the tests reach through the event system, together with the canvas
 * hits, or by calling the raycaster directly. Boxes are placed by world position, and a frame is
 * stepped before the first cast so that the queries see them. The canvas lies at z = 0 and the
 * camera looks toward +z from in front of it.
 */
using System.Numerics;
using Tessix.Engine.Physics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class PhysicsRaycasterTests : IDisposable
{
    private readonly UiScene scene = new();
    private readonly PhysicsRaycaster physics;

    public PhysicsRaycasterTests() => physics = scene.Camera.SceneObject.AddComponent<PhysicsRaycaster>();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Supplies its own world ray, so the raycaster casts along that and the pointer needs no
    /// screen position.
    /// </summary>
    private sealed class WorldRayPointer(EventSystem eventSystem, Ray ray) : PointerEventData(eventSystem)
    {
        public override bool TryGetWorldRay(out Ray worldRay)
        {
            worldRay = ray;
            return true;
        }
    }

    /// <summary>
    /// Builds a unit cube, so its faces lie 0.5 from the centre: a box at x = 10 is hit at 9.5 by a
    /// ray from the origin along +x.
    /// </summary>
    private BoxCollider Box(string name, Vector3 center, int layer = 0)
    {
        var box = new SceneObject(name) { Layer = layer };
        box.Transform.Position = center;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1f, 1f, 1f);
        return collider;
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var screen = scene.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    [Fact]
    public void AColliderUnderTheMouseTakesPointerEventsWithItsHitPoint()
    {
        var box = Box("Crate", new Vector3(3.5f, 0f, -5f));
        var recorder = scene.Record(box);
        scene.Step();

        scene.MoveTo(ScreenOf(box.Transform.Position));
        scene.Press();
        scene.Release();

        Assert.Equal(["Crate:Enter", "Crate:Down", "Crate:Up", "Crate:Click1"], scene.Events);
        var hit = recorder.LastPointer!.PointerCurrentRaycast;
        Assert.Same(physics, hit.Module);
        // The near face of a box centred at z = -5 is at -5.5, and its normal points back toward
        // the camera's side.
        Assert.Equal(-5.5f, hit.WorldPosition.Z, 3);
        Assert.Equal(new Vector3(0f, 0f, -1f), hit.WorldNormal);
        // Projecting the world point again must give the screen point, which ties both to the same
        // hit.
        Assert.True(Vector2.Distance(ScreenOf(hit.WorldPosition), hit.ScreenPosition) < 1e-3f);
    }

    [Fact]
    public void ANearerColliderComesBeforeTheCanvasButTheCanvasSortOrderCanLiftIt()
    {
        var button = scene.CreateButton("Ok", scene.Canvas, Vector2.Zero, new Vector2(200f, 200f));
        Box("Crate", new Vector3(0f, 0f, -5f));
        scene.Step();
        var results = new List<RaycastResult>();
        var pointer = new PointerEventData(scene.EventSystem) { Position = scene.ScreenPointOf(button) };

        // The crate at z = -5 is nearer than the canvas at z = 0, so it comes first until the
        // canvas gets a higher sorting order.
        scene.EventSystem.RaycastAll(pointer, results);
        Assert.Equal(["Crate", "Ok"], results.Select(r => r.SceneObject!.Name));

        scene.Canvas.SortingOrder = 1;
        // The list is passed again uncleared; RaycastAll leaves just the hits of the latest call
        // in it.
        scene.EventSystem.RaycastAll(pointer, results);
        Assert.Equal(["Ok", "Crate"], results.Select(r => r.SceneObject!.Name));
    }

    [Fact]
    public void ThreeDimensionalBlockingHidesGraphicsBehindACollider()
    {
        var button = scene.CreateButton("Ok", scene.Canvas, Vector2.Zero, new Vector2(200f, 200f));
        // With this raycaster off the crate cannot be a hit itself, so an empty list means that it
        // blocked the button.
        physics.Enabled = false;
        var crate = Box("Crate", new Vector3(0f, 0f, -5f), layer: 8);
        scene.Step();
        var raycaster = scene.Canvas.GetComponent<GraphicRaycaster>()!;
        var results = new List<RaycastResult>();
        var pointer = new PointerEventData(scene.EventSystem) { Position = scene.ScreenPointOf(button) };

        raycaster.BlockingObjects = BlockingObjects.ThreeD;
        scene.EventSystem.RaycastAll(pointer, results);
        Assert.Empty(results);

        // Every layer but 8, the crate's own, now blocks, so the button is hit through the crate.
        raycaster.BlockingMask = ~(1 << 8);
        scene.EventSystem.RaycastAll(pointer, results);
        Assert.Single(results);

        // -1 sets every bit, so layer 8 blocks again and the crate's new place behind the canvas
        // is what frees the button.
        raycaster.BlockingMask = -1;
        crate.Transform.Position = new Vector3(0f, 0f, 5f);
        scene.Step();
        scene.EventSystem.RaycastAll(pointer, results);
        Assert.Single(results);
    }

    [Fact]
    public void APointerWithAWorldRayIsCastAlongItAndTheLayerMaskApplies()
    {
        Box("Near", new Vector3(10f, 0f, 0f));
        Box("Far", new Vector3(20f, 0f, 0f), layer: 9);
        scene.Step();
        var results = new List<RaycastResult>();

        // The cast goes on past the first collider and returns both boxes, nearest first.
        physics.Raycast(new WorldRayPointer(scene.EventSystem, new Ray(Vector3.Zero, Vector3.UnitX)), results);
        Assert.Equal(["Near", "Far"], results.Select(r => r.SceneObject!.Name));
        Assert.Equal([9.5f, 19.5f], results.Select(r => MathF.Round(r.Distance, 3)));

        results.Clear();
        // Just layer 9 passes, so Near on layer 0 is left out although the ray strikes it first.
        physics.EventMask = 1 << 9;
        physics.Raycast(new WorldRayPointer(scene.EventSystem, new Ray(Vector3.Zero, Vector3.UnitX)), results);
        Assert.Equal(["Far"], results.Select(r => r.SceneObject!.Name));
    }

    [Fact]
    public void ASphereCastFindsAColliderTheThinRayMisses()
    {
        // The box spans y from 0.3 to 1.3: a ray at y = 0 passes 0.3 below it, and a sphere of
        // radius 0.5 reaches it.
        Box("Crate", new Vector3(10f, 0.8f, 0f));
        scene.Step();
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);
        var results = new List<RaycastResult>();

        physics.RaycastAlong(ray, 100f, results);
        Assert.Empty(results);
        physics.SpherecastAlong(ray, 0.5f, 100f, results);
        Assert.Equal(["Crate"], results.Select(r => r.SceneObject!.Name));
    }
}
