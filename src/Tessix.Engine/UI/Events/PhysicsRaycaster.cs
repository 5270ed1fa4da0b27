using System.Numerics;
using Tessix.Engine.Physics;
using PhysicsQueries = Tessix.Engine.Physics.Physics;
using Tessix.Engine.Rendering;

namespace Tessix.Engine.UI;

/// <summary>
/// Finds 3D colliders under a pointer, so that scene objects with handler components take pointer events
/// like graphics do. A plain pointer casts through its screen point from the camera on this object (or the
/// main camera); a pointer with a world-space ray casts along that ray. Hits are nearest first and carry
/// their world point, normal and screen point.
/// </summary>
public sealed class PhysicsRaycaster : BaseRaycaster
{
    // Reused: the event system casts every pointer every frame.
    private readonly List<RaycastHit> hits = [];

    /// <summary>Layers (bit per layer) whose colliders can be hit.</summary>
    public int EventMask { get; set; } = PhysicsQueries.DefaultRaycastLayers;

    public override Camera? EventCamera => GetComponent<Camera>() ?? Camera.Main;

    /// <summary>How far a world-space ray reaches when there is no camera to take the far clip plane from.</summary>
    public float MaxRayDistance { get; set; } = 1000f;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var camera = EventCamera;
        if (eventData.TryGetWorldRay(out var worldRay))
        {
            RaycastAlong(worldRay, camera?.FarClipPlane ?? MaxRayDistance, resultAppendList);
            return;
        }
        if (camera is null)
            return;
        var position = eventData.Position;
        if (position.X < 0f || position.Y < 0f || position.X > Host.Screen.Width || position.Y > Host.Screen.Height)
            return;
        RaycastAlong(camera.ScreenPointToRay(position), camera.FarClipPlane - camera.NearClipPlane, resultAppendList);
    }

    /// <summary>Appends every collider hit along <paramref name="ray"/> within <paramref name="maxDistance"/>, nearest first.</summary>
    public void RaycastAlong(Ray ray, float maxDistance, List<RaycastResult> resultAppendList)
    {
        PhysicsQueries.RaycastAll(ray, maxDistance, EventMask, hits);
        Append(resultAppendList);
    }

    /// <summary>Appends every collider touched by a sphere of <paramref name="radius"/> swept along <paramref name="ray"/>, nearest first.</summary>
    public void SpherecastAlong(Ray ray, float radius, float maxDistance, List<RaycastResult> resultAppendList)
    {
        PhysicsQueries.SphereCastAll(ray, radius, maxDistance, EventMask, hits);
        Append(resultAppendList);
    }

    /// <summary>The screen point of a world point, seen by the event camera.</summary>
    public Vector2 GetScreenPosition(Vector3 worldPoint) => RectTransformUtility.WorldToScreenPoint(EventCamera, worldPoint);

    private void Append(List<RaycastResult> resultAppendList)
    {
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var hit in hits)
        {
            resultAppendList.Add(new RaycastResult
            {
                SceneObject = hit.Collider.SceneObject,
                Module = this,
                Distance = hit.Distance,
                Index = resultAppendList.Count,
                WorldPosition = hit.Point,
                WorldNormal = hit.Normal,
                ScreenPosition = GetScreenPosition(hit.Point),
            });
        }
    }
}
