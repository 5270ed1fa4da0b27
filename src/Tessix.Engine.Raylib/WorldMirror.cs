using System.Numerics;

namespace Tessix.Engine.Raylib;

/// <summary>
/// The engine's world is left-handed (+z forward) and raylib's is right-handed (−z forward). Everything
/// crosses over through a mirror of z: points and normals flip z, matrices are conjugated by the mirror,
/// and triangles swap two corners so that they keep facing outwards.
/// </summary>
internal static class WorldMirror
{
    private static readonly Matrix4x4 mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>A row-vector engine matrix as raylib wants it: mirrored and transposed to raylib's layout.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(mirror * localToWorld * mirror);
}
