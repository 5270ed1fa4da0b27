using System.Numerics;
using Tessix.Engine.Rendering;
using PhysicsQueries = Tessix.Engine.Physics.Physics;

namespace Tessix.Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a pointer's screen position, seen through the canvas's event
/// camera: drawn, ray-cast targets whose own hit test accepts the point, highest depth first, facing the
/// ray (unless reversed graphics are allowed), in front of the camera and nearer than any blocking
/// geometry. Sits on the canvas's object. Made for inheritance: a ray-pointer caster reuses its steps.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    private readonly List<Graphic> sortScratch = [];
    private Canvas? canvas;

    /// <summary>Skip graphics whose front faces away from the ray.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public BlockingObjects BlockingObjects { get; set; } = BlockingObjects.None;

    /// <summary>Layers (bit per layer) whose colliders block; all by default.</summary>
    public int BlockingMask { get; set; } = -1;

    public Canvas? Canvas => canvas is { IsDestroyed: false } ? canvas : canvas = GetComponent<Canvas>();

    public override Camera? EventCamera => Canvas?.EventCamera;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var target = Canvas;
        var camera = EventCamera;
        if (target is null || camera is null)
            return;
        var position = eventData.Position;
        if (position.X < 0f || position.Y < 0f || position.X > Host.Screen.Width || position.Y > Host.Screen.Height)
            return;
        var ray = camera.ScreenPointToRay(position);
        var blockingDistance = BlockingDistance(ray, camera.FarClipPlane);

        var hits = GraphicRaycast(target, camera, position, sortScratch);
        foreach (var graphic in hits)
        {
            var forward = graphic.Transform.Forward;
            if (IgnoreReversedGraphics && Vector3.Dot(ray.Direction, forward) <= 0f)
                continue;
            // Distance along the ray to the graphic's plane; behind the camera does not count.
            var denominator = Vector3.Dot(forward, ray.Direction);
            if (MathF.Abs(denominator) < 1e-9f)
                continue;
            var distance = Vector3.Dot(forward, graphic.Transform.Position - ray.Origin) / denominator;
            if (distance < 0f || distance >= blockingDistance)
                continue;
            resultAppendList.Add(new RaycastResult
            {
                SceneObject = graphic.SceneObject,
                Module = this,
                Distance = distance,
                Index = resultAppendList.Count,
                Depth = graphic.Depth,
                SortingOrder = target.SortingOrder,
                WorldPosition = ray.GetPoint(distance),
                WorldNormal = -forward,
                ScreenPosition = position,
            });
        }
    }

    /// <summary>
    /// The drawn ray-cast targets of <paramref name="canvas"/> whose own hit test accepts the screen point,
    /// highest depth first, in <paramref name="results"/>.
    /// </summary>
    public static List<Graphic> GraphicRaycast(Canvas canvas, Camera camera, Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        // An index loop: the read-only list would box an enumerator per canvas and frame.
        var graphics = canvas.Graphics;
        for (var i = 0; i < graphics.Count; i++)
        {
            var graphic = graphics[i];
            if (!graphic.RaycastTarget || graphic.Depth == -1)
                continue;
            if (graphic.Raycast(screenPoint, camera))
                results.Add(graphic);
        }
        results.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        return results;
    }

    /// <summary>
    /// How far along the ray the pointer may reach before blocking geometry stops it: the nearest 3D
    /// collider on the blocking layers, for three-dimensional or all blocking. The engine has no 2D
    /// colliders, so two-dimensional blocking finds nothing.
    /// </summary>
    protected virtual float BlockingDistance(Ray ray, float maxDistance)
    {
        if (BlockingObjects is BlockingObjects.ThreeD or BlockingObjects.All
            && PhysicsQueries.Raycast(ray, out var hit, maxDistance, BlockingMask))
            return hit.Distance;
        return float.MaxValue;
    }
}
