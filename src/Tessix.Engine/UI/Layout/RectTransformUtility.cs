using System.Numerics;
using Tessix.Engine.Rendering;

namespace Tessix.Engine.UI;

/// <summary>Conversions between screen points, rays and rectangle transforms.</summary>
public static class RectTransformUtility
{
    /// <summary>Where <paramref name="ray"/> crosses the plane of <paramref name="rect"/>, in front of its origin.</summary>
    public static bool RayToRectPlane(RectTransform rect, Ray ray, out Vector3 worldPoint)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var normal = Vector3.Cross(corners[1] - corners[0], corners[3] - corners[0]);
        var denominator = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-12f || normal.LengthSquared() < 1e-20f)
        {
            worldPoint = default;
            return false;
        }
        var distance = Vector3.Dot(normal, corners[0] - ray.Origin) / denominator;
        if (distance < 0f)
        {
            worldPoint = default;
            return false;
        }
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    /// <summary>The world point on the rectangle's plane under a screen point seen by a camera.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        return camera is not null && RayToRectPlane(rect, camera.ScreenPointToRay(screenPoint), out worldPoint);
    }

    /// <summary>The point in the rectangle's local space (pivot at the origin) under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
            return false;
        var local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null)
            return new Vector2(worldPoint.X, worldPoint.Y);
        var screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The unit normal of the rectangle's front: (bottom-right − bottom-left) × (top-left − bottom-left).</summary>
    public static Vector3 Normal(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return VectorUtil.NormalizedOrZero(Vector3.Cross(c[3] - c[0], c[1] - c[0]));
    }
}
