using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using PhysicsQueries = Tessix.Engine.Physics.Physics;

namespace TessixLobby.Pointer;

/// <summary>
/// The canvas ray caster for the controller's laser: it intersects a ray pointer's world-space ray with
/// every graphic of its canvas, highest drawing depth first, and reports those the ray reaches: facing it
/// (unless reversed graphics are allowed), in front of the event camera and nearer than any blocking
/// collider. Plain pointer records get no hits. Sits on each world-space canvas the laser may hit.
/// </summary>
public sealed class ControllerOVRRaycaster : GraphicRaycaster, IPointerEnterHandler
{
    // Scratch list for sorting, shared by every ray caster of a host; used inside one query at a time.
    private static readonly HostLocal<List<RaycastHit>> sortedGraphics = new(() => []);

    private readonly List<RaycastHit> raycastResults = [];

    /// <summary>A graphic hit by the ray: the graphic and where the ray meets its rectangle.</summary>
    public readonly record struct RaycastHit(Graphic Graphic, Vector3 WorldPos, bool FromMouse);

    /// <summary>The pointer object; its graphics are never hit.</summary>
    public SceneObject? Pointer { get; set; }

    /// <summary>This ray caster's priority among the event system's ray casters.</summary>
    public int SortOrder { get; set; }

    public override int SortOrderPriority => SortOrder;

    /// <summary>This ray caster's hits of the last query.</summary>
    public IReadOnlyList<RaycastHit> RaycastResults => raycastResults;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        if (eventData is RayPointerData rayPointer)
            Raycast(eventData, resultAppendList, rayPointer.WorldSpaceRay, checkForBlocking: true);
    }

    /// <summary>Appends the graphics of this canvas that <paramref name="ray"/> reaches, best first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList, Ray ray, bool checkForBlocking)
    {
        var canvas = Canvas;
        // Without a camera there is no screen point to hit-test at and no "in front of" to check.
        var camera = EventCamera;
        if (canvas is null || camera is null)
            return;

        var blockingDistance = float.MaxValue;
        if (checkForBlocking && BlockingObjects != BlockingObjects.None)
        {
            var farDistance = camera.FarClipPlane;
            if (BlockingObjects is BlockingObjects.ThreeD or BlockingObjects.All
                && PhysicsQueries.Raycast(ray, out var hit, farDistance, BlockingMask) && hit.Distance < blockingDistance)
                blockingDistance = hit.Distance;
            // The engine has no 2D colliders, so two-dimensional blocking has nothing to find.
        }

        raycastResults.Clear();
        GraphicRaycast(canvas, ray, raycastResults);

        var cameraTransform = camera.Transform;
        foreach (var hit in raycastResults)
        {
            var facing = !IgnoreReversedGraphics || Vector3.Dot(ray.Direction, hit.Graphic.Transform.Forward) > 0f;
            if (!facing || cameraTransform.InverseTransformPoint(hit.WorldPos).Z <= 0f)
                continue;
            var distance = Vector3.Distance(ray.Origin, hit.WorldPos);
            if (distance >= blockingDistance)
                continue;
            resultAppendList.Add(new RaycastResult
            {
                SceneObject = hit.Graphic.SceneObject,
                Module = this,
                Distance = distance,
                Index = resultAppendList.Count,
                Depth = hit.Graphic.Depth,
                WorldPosition = hit.WorldPos,
            });
        }
    }

    /// <summary>
    /// The drawn graphics of <paramref name="canvas"/> (other than the pointer's) whose rectangle the ray
    /// crosses and whose own hit test accepts that point, highest depth first, appended to <paramref name="results"/>.
    /// </summary>
    public void GraphicRaycast(Canvas canvas, Ray ray, List<RaycastHit> results)
    {
        var sorted = sortedGraphics.Get(Host);
        sorted.Clear();
        var camera = EventCamera;
        // An index loop: the read-only list would box an enumerator per canvas and frame.
        var graphics = canvas.Graphics;
        for (var i = 0; i < graphics.Count; i++)
        {
            var graphic = graphics[i];
            if (!graphic.RaycastTarget || graphic.Depth == -1 || (Pointer is not null && graphic.SceneObject == Pointer))
                continue;
            if (!RayIntersectsRectTransform(graphic.RectTransform, ray, out var worldPos))
                continue;
            var screenPoint = RectTransformUtility.WorldToScreenPoint(camera, worldPos);
            if (graphic.Raycast(screenPoint, camera))
                sorted.Add(new RaycastHit(graphic, worldPos, FromMouse: false));
        }
        sorted.Sort(static (a, b) => b.Graphic.Depth.CompareTo(a.Graphic.Depth));
        results.AddRange(sorted);
        sorted.Clear();
    }

    /// <summary>
    /// Where <paramref name="ray"/> meets the rectangle, in front of its origin: points on the bottom and
    /// left edges are inside, points on the top and right edges outside, so neighbouring rectangles never
    /// both take one point.
    /// </summary>
    public static bool RayIntersectsRectTransform(RectTransform rectTransform, Ray ray, out Vector3 worldPos)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var bottom = corners[3] - corners[0];
        var left = corners[1] - corners[0];
        var normal = Vector3.Cross(left, bottom);
        var denominator = Vector3.Dot(normal, ray.Direction);
        var distance = MathF.Abs(denominator) < 1e-12f ? -1f : Vector3.Dot(normal, corners[0] - ray.Origin) / denominator;
        if (!(distance >= 0f) || !float.IsFinite(distance))
        {
            worldPos = Vector3.Zero;
            return false;
        }
        var offset = ray.GetPoint(distance) - corners[0];
        var u = Vector3.Dot(offset, bottom);
        var v = Vector3.Dot(offset, left);
        var bottomSq = bottom.LengthSquared();
        var leftSq = left.LengthSquared();
        if (u >= 0f && u < bottomSq && v >= 0f && v < leftSq)
        {
            worldPos = corners[0] + left * (v / leftSq) + bottom * (u / bottomSq);
            return true;
        }
        worldPos = Vector3.Zero;
        return false;
    }

    /// <summary>The event camera's screen point of the hit's world position.</summary>
    public Vector2 GetScreenPosition(RaycastResult hit) => RectTransformUtility.WorldToScreenPoint(EventCamera, hit.WorldPosition);

    /// <summary>The module remembers the canvas its ray pointer is on.</summary>
    public void OnPointerEnter(PointerEventData eventData)
    {
        if (eventData is RayPointerData && eventData.CurrentInputModule is ControllerOVRInputModule module)
            module.ActiveGraphicRaycaster = this;
    }
}
