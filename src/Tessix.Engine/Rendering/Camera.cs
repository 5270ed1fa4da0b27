using System.Numerics;

namespace Tessix.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z. Screen points are in pixels from the bottom-left
/// corner of the host's screen; their z is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly HostLocal<List<Camera>> enabledCameras = new(() => []);

    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.05f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Lower depths draw first; the main camera usually has the lowest.</summary>
    public float Depth { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera" on the current host.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in enabledCameras.Value)
            {
                if (camera.SceneObject.Tag == MainCameraTag)
                    return camera;
            }
            return null;
        }
    }

    /// <summary>Every enabled camera of the current host, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => enabledCameras.Value;

    private ScreenInfo ScreenInfo => Host.Screen;

    protected override void OnEnable() => enabledCameras.Get(Host).Add(this);

    protected override void OnDisable() => enabledCameras.Get(Host).Remove(this);

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        // Undo rotation and position only: a scaled camera object must not change what it sees.
        var local = Transform.InverseTransformDirection(worldPoint - Transform.Position);
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var depth = local.Z;
        var safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = local.X / (safeDepth * tanHalf * ScreenInfo.Aspect);
        var ndcY = local.Y / (safeDepth * tanHalf);
        return new Vector3((ndcX * 0.5f + 0.5f) * ScreenInfo.Width, (ndcY * 0.5f + 0.5f) * ScreenInfo.Height, depth);
    }

    /// <summary>The world point at a screen point whose z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var direction = LocalDirectionThrough(screenPoint.X, screenPoint.Y);
        return Transform.Position + Transform.TransformDirection(direction * screenPoint.Z);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var direction = LocalDirectionThrough(screenPoint.X, screenPoint.Y);
        return new Ray(Transform.Position, Transform.TransformDirection(direction));
    }

    /// <summary>The ray through a viewport point, (0,0) bottom-left to (1,1) top-right.</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint) =>
        ScreenPointToRay(new Vector2(viewportPoint.X * ScreenInfo.Width, viewportPoint.Y * ScreenInfo.Height));

    public float AspectRatio => ScreenInfo.Aspect;

    // A direction in camera space whose z is 1: points at distance z along forward scale it directly.
    private Vector3 LocalDirectionThrough(float screenX, float screenY)
    {
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var ndcX = screenX / ScreenInfo.Width * 2f - 1f;
        var ndcY = screenY / ScreenInfo.Height * 2f - 1f;
        return new Vector3(ndcX * tanHalf * ScreenInfo.Aspect, ndcY * tanHalf, 1f);
    }
}
