using System.Numerics;
using EngineMesh = Tessix.Engine.Rendering.Mesh;

namespace Tessix.Engine.Raylib;

/// <summary>
/// What a camera can see, for leaving out meshes wholly outside it: under software GL every mesh handed over costs
/// its vertex work and a draw call's set-up even when none of it reaches the screen. Tests bounding spheres, so it
/// keeps a few that are just outside, never drops one that shows.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly float tanHalfHeight;
    private readonly float tanHalfWidth;
    private readonly float sideScaleX;
    private readonly float sideScaleY;
    private readonly float near;
    private readonly float far;

    public ViewFrustum(Transform camera, float verticalFieldOfView, float aspect, float near, float far)
    {
        eye = camera.Position;
        forward = camera.Forward;
        right = camera.Right;
        up = camera.Up;
        tanHalfHeight = MathF.Tan(verticalFieldOfView * 0.5f * MathUtil.Deg2Rad);
        tanHalfWidth = tanHalfHeight * aspect;
        // Distances to the side planes are measured along their normals.
        sideScaleX = 1f / MathF.Sqrt(1f + tanHalfWidth * tanHalfWidth);
        sideScaleY = 1f / MathF.Sqrt(1f + tanHalfHeight * tanHalfHeight);
        this.near = near;
        this.far = far;
    }

    /// <summary>A sphere in world space around the mesh where the matrix puts it.</summary>
    public static (Vector3 Centre, float Radius) BoundingSphere(EngineMesh mesh, in Matrix4x4 localToWorld)
    {
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        return (Vector3.Transform(localCentre, localToWorld), (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * LargestScale(localToWorld));
    }

    /// <summary>How much the matrix stretches a length at most: a sphere's radius grows by this.</summary>
    public static float LargestScale(in Matrix4x4 localToWorld) =>
        MathF.Max(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
            MathF.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length()));

    public bool MayShow(EngineMesh mesh, in Matrix4x4 localToWorld)
    {
        var (centre, radius) = BoundingSphere(mesh, localToWorld);
        return MayShow(centre, radius);
    }

    /// <summary>Whether a sphere in world space may reach the view.</summary>
    public bool MayShow(Vector3 centre, float radius)
    {
        var offset = centre - eye;
        var z = Vector3.Dot(offset, forward);
        if (z < near - radius || z > far + radius)
            return false;
        var x = Vector3.Dot(offset, right);
        var y = Vector3.Dot(offset, up);
        return (MathF.Abs(x) - z * tanHalfWidth) * sideScaleX <= radius
            && (MathF.Abs(y) - z * tanHalfHeight) * sideScaleY <= radius;
    }
}
