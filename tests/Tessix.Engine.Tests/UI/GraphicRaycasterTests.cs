/*
 * Checks which graphics a screen point hits and in what order, using real raycasts through the
 * scene's camera. Tests place images on one or two canvases, turn a graphic into a screen point
 * with ScreenPointOf and pass that to CastAt. The expected order puts the canvas sort order first,
 * then distance, and depth within a canvas. The last test leaves the raycaster out and checks the
 * edges of a rectangle with a ray of its own.
 */
using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class GraphicRaycasterTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Sends a fresh event record, with only its position set, through every raycaster and returns
    /// the hits in the order the EventSystem leaves them.
    /// </summary>
    private List<RaycastResult> CastAt(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        scene.EventSystem.RaycastAll(new PointerEventData(scene.EventSystem) { Position = screenPoint }, results);
        return results;
    }

    [Fact]
    public void OverlappingGraphicsComeHighestDepthFirst()
    {
        var under = scene.CreateImage("Under", scene.Canvas, Vector2.Zero, new Vector2(200f, 200f));
        // The centre of this image is at x = 20, well inside the other's -100 to 100, so one point
        // hits both. It was created later and so has the higher depth.
        var over = scene.CreateImage("Over", scene.Canvas, new Vector2(20f, 0f), new Vector2(100f, 100f));

        var hits = CastAt(scene.ScreenPointOf(over));

        Assert.Equal(["Over", "Under"], hits.Select(h => h.SceneObject!.Name));
        Assert.Equal([1, 0], hits.Select(h => h.Depth));
        Assert.Equal([0, 1], hits.Select(h => h.Index));
    }

    [Fact]
    public void GraphicsThatAreNotTargetsOrFaceAwayAreSkipped()
    {
        var image = scene.CreateImage("Image", scene.Canvas, Vector2.Zero, new Vector2(200f, 200f));
        var point = scene.ScreenPointOf(image);

        image.RaycastTarget = false;
        Assert.Empty(CastAt(point));
        image.RaycastTarget = true;

        // Turning the canvas about its centre leaves the image's centre in place. The same point
        // still lies over it, and only the facing has changed.
        scene.Canvas.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        Assert.Empty(CastAt(point));
        scene.Canvas.GetComponent<GraphicRaycaster>()!.IgnoreReversedGraphics = false;
        Assert.Single(CastAt(point));
    }

    [Fact]
    public void ACanvasBehindTheCameraIsNotHit()
    {
        // The camera moves to the other side and looks back, and the canvas turns to face it. The
        // single hit proves this set-up works before the camera is moved.
        scene.Camera.Transform.Position = new Vector3(0f, 0f, 10f);
        scene.Camera.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        scene.Canvas.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        var image = scene.CreateImage("Image", scene.Canvas, Vector2.Zero, new Vector2(200f, 200f));
        Assert.Single(CastAt(scene.ScreenPointOf(image)));

        // The camera keeps its direction, so the canvas is now behind it. A fixed point is used
        // because the image has no useful screen position there.
        scene.Camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.Empty(CastAt(new Vector2(640f, 360f)));
    }

    [Fact]
    public void TheCanvasWithTheHigherSortOrderWinsOverANearerOne()
    {
        var far = scene.CreateCanvas("Far", new Vector3(0f, 0f, 2f));
        far.SortingOrder = 5;
        var nearImage = scene.CreateImage("Near", scene.Canvas, Vector2.Zero, new Vector2(200f, 200f));
        // Large enough to cover the tested point as well, although its canvas is farther away.
        scene.CreateImage("FarImage", far, Vector2.Zero, new Vector2(800f, 600f));
        var point = scene.ScreenPointOf(nearImage);

        Assert.Equal(["FarImage", "Near"], CastAt(point).Select(h => h.SceneObject!.Name));

        // With no higher sort order left to decide, the nearer canvas comes first.
        far.SortingOrder = 0;
        Assert.Equal(["Near", "FarImage"], CastAt(point).Select(h => h.SceneObject!.Name));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.999f, 0.999f, true)]
    [InlineData(1f, 0.5f, false)]
    [InlineData(0.5f, 1f, false)]
    [InlineData(-0.001f, 0.5f, false)]
    public void TheRectangleKeepsItsNearEdgesAndDropsItsFarEdges(float u, float v, bool inside)
    {
        var rect = scene.CreateRect("Rect", scene.Canvas, Vector2.Zero, new Vector2(200f, 100f));
        // Turns the fraction (u, v) into a local point, then a world point, and aims a ray at it.
        // The hit is converted back to local space, so the whole round trip is tested.
        var world = rect.Transform.TransformPoint(new Vector3(rect.Rect.PointAt(new Vector2(u, v)), 0f));
        var toPoint = new Ray(scene.Camera.Transform.Position, world - scene.Camera.Transform.Position);

        Assert.True(RectTransformUtility.RayToRectPlane(rect, toPoint, out var hit));
        var local = rect.Transform.InverseTransformPoint(hit);
        // Rounding removes float noise that could push a point on an edge to the wrong side. It is
        // far finer than the smallest offset tested: 0.999 of the 100 high side is still 0.1
        // inside.
        Assert.Equal(inside, rect.Rect.Contains(new Vector2(MathF.Round(local.X, 3), MathF.Round(local.Y, 3))));
    }
}
