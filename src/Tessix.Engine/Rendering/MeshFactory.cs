/*
 * Generates meshes by adding vertices with outward normals to a fresh MeshBuilder and joining them
 * by index. Box and Plane are made of flat quads, while Sphere and Capsule describe themselves as
 * a list of rings that AddLatLong turns into a surface. The generated shapes rely on
 * MeshBuilder.Triangle to flip any triangle that disagrees with its normals, so correct normals
 * matter more than corner order. Merge instead copies finished triangles in their own order. Each
 * call builds a new Mesh with its own Id.
 */
using System.Numerics;

namespace Tessix.Engine.Rendering;

/// <summary>
/// Generated meshes: the game has no model files. All shapes are centred on the origin; capsules and
/// cylinders stand along +y like the physics capsule; planes face +y.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box of full extents <paramref name="size"/>, with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var builder = new MeshBuilder();
        var half = size * 0.5f;
        // In each call the third axis is chosen so that Cross(u, v) gives the normal, as Y × Z = X
        // does here. The faces share no vertices, 24 in all, which keeps the edges hard.
        AddFace(builder, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, half);
        AddFace(builder, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, half);
        AddFace(builder, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, half);
        AddFace(builder, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, half);
        AddFace(builder, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, half);
        AddFace(builder, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, half);
        return builder.Build("Box");
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        RequireDetail(segments, rings);
        var builder = new MeshBuilder();
        var ringList = new List<(float Theta, float Offset)>();
        // Both poles are included, hence rings + 1 entries: the defaults give 17 rings of 25
        // vertices, 425 in total.
        for (var i = 0; i <= rings; i++)
            ringList.Add((MathF.PI * i / rings, 0f));
        AddLatLong(builder, radius, segments, ringList);
        return builder.Build("Sphere");
    }

    /// <summary>A capsule of total height <paramref name="height"/> (caps included) along +y.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int rings = 16)
    {
        RequireDetail(segments, rings);
        // Radius 0.5 and height 2 give 0.5, so the straight part spans y -0.5 to 0.5. A height
        // below twice the radius gives 0 and the result is a plain sphere of that radius.
        var halfStraight = Math.Max(0f, height * 0.5f - radius);
        // An odd ring count rounds down: 5 gives 2 steps per cap.
        var half = rings / 2;
        var ringList = new List<(float Theta, float Offset)>();
        for (var i = 0; i <= half; i++)
            ringList.Add((MathF.PI * i / (2 * half), halfStraight));
        // Starts at half again, so the equator is listed twice, once at each end of the straight
        // part; the quads between those two rings form the side wall. With no straight part they
        // coincide and MeshBuilder drops the empty triangles.
        for (var i = half; i <= 2 * half; i++)
            ringList.Add((MathF.PI * i / (2 * half), -halfStraight));
        var builder = new MeshBuilder();
        AddLatLong(builder, radius, segments, ringList);
        return builder.Build("Capsule");
    }

    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        // A cylinder has no rings, so 2 merely satisfies that half of the check.
        RequireDetail(segments, 2);
        var builder = new MeshBuilder();
        var halfHeight = height * 0.5f;
        for (var j = 0; j < segments; j++)
        {
            var a0 = MathF.Tau * j / segments;
            var a1 = MathF.Tau * (j + 1) / segments;
            var n0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var u0 = (float)j / segments;
            var u1 = (float)(j + 1) / segments;
            // Neighbouring segments repeat their shared edge with the same radial normal, so the
            // wall still shades as round.
            var b0 = builder.Add(n0 * radius - Vector3.UnitY * halfHeight, n0, new Vector2(u0, 0f));
            var b1 = builder.Add(n1 * radius - Vector3.UnitY * halfHeight, n1, new Vector2(u1, 0f));
            var t1 = builder.Add(n1 * radius + Vector3.UnitY * halfHeight, n1, new Vector2(u1, 1f));
            var t0 = builder.Add(n0 * radius + Vector3.UnitY * halfHeight, n0, new Vector2(u0, 1f));
            builder.Quad(b0, b1, t1, t0);
        }
        foreach (var sign in new[] { 1f, -1f })
        {
            var normal = Vector3.UnitY * sign;
            // The caps get their own vertices because their normals point along y; sharing the
            // wall's would smear the shading over the rim.
            var centre = builder.Add(normal * halfHeight, normal, new Vector2(0.5f, 0.5f));
            for (var j = 0; j < segments; j++)
            {
                var a0 = MathF.Tau * j / segments;
                var a1 = MathF.Tau * (j + 1) / segments;
                var p0 = new Vector3(MathF.Cos(a0) * radius, halfHeight * sign, MathF.Sin(a0) * radius);
                var p1 = new Vector3(MathF.Cos(a1) * radius, halfHeight * sign, MathF.Sin(a1) * radius);
                var i0 = builder.Add(p0, normal, new Vector2(0.5f + MathF.Cos(a0) * 0.5f, 0.5f + MathF.Sin(a0) * 0.5f));
                var i1 = builder.Add(p1, normal, new Vector2(0.5f + MathF.Cos(a1) * 0.5f, 0.5f + MathF.Sin(a1) * 0.5f));
                // This order faces -y, so MeshBuilder swaps it for the top cap and keeps it for
                // the bottom one.
                builder.Triangle(centre, i0, i1);
            }
        }
        return builder.Build("Cylinder");
    }

    /// <summary>A flat rectangle of <paramref name="width"/> (x) by <paramref name="length"/> (z), facing +y.</summary>
    public static Mesh Plane(float width, float length)
    {
        var builder = new MeshBuilder();
        var hx = width * 0.5f;
        var hz = length * 0.5f;
        var up = Vector3.UnitY;
        var a = builder.Add(new Vector3(-hx, 0f, -hz), up, new Vector2(0f, 0f));
        var b = builder.Add(new Vector3(hx, 0f, -hz), up, new Vector2(1f, 0f));
        var c = builder.Add(new Vector3(hx, 0f, hz), up, new Vector2(1f, 1f));
        var d = builder.Add(new Vector3(-hx, 0f, hz), up, new Vector2(0f, 1f));
        // As listed, a, b, c face -y; Quad turns both triangles over to match the up normals.
        builder.Quad(a, b, c, d);
        return builder.Build("Plane");
    }

    /// <summary>
    /// One mesh from several placed parts (a body from head, torso and legs; a weapon from its pieces).
    /// Each part's matrix is a local-to-mesh matrix in the engine's row-vector form.
    /// </summary>
    public static Mesh Merge(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Placement)> parts)
    {
        var builder = new MeshBuilder();
        foreach (var (mesh, placement) in parts)
        {
            // The inverse is needed for the normals, so a placement that scales an axis to 0 is
            // rejected.
            if (!Matrix4x4.Invert(placement, out var inverse))
                throw new ArgumentException($"Mesh '{name}': a part's placement cannot be inverted.");
            // The inverse transpose keeps normals perpendicular under uneven scale. Scaling x by 2
            // turns normal (0.707, 0.707, 0) into (0.447, 0.894, 0) after normalizing, still at
            // right angles to the stretched surface.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // Negative when an odd number of axes is flipped: scale (-1, 1, 1) mirrors, (-1, -1,
            // 1) is only a half turn.
            var mirrored = placement.GetDeterminant() < 0f;
            // Part indices start at 0, so they are shifted past the vertices already added: after
            // a 24-vertex box, index 3 becomes 27.
            var first = builder.VertexCount;
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                var normal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
                builder.Add(Vector3.Transform(mesh.Vertices[i], placement), normal, mesh.Uv[i]);
            }
            var triangles = mesh.Triangles;
            for (var t = 0; t < triangles.Length; t += 3)
            {
                // A mirroring placement turns faces inside out unless the order is swapped back.
                if (mirrored)
                    builder.RawTriangle(first + triangles[t], first + triangles[t + 2], first + triangles[t + 1]);
                else
                    builder.RawTriangle(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2]);
            }
        }
        return builder.Build(name);
    }

    private static void RequireDetail(int segments, int rings)
    {
        // Fewer than 3 segments enclose no volume. At least 2 rings also keeps Capsule's half at 1
        // or more; at 0 its angle would be 0 / 0.
        if (segments < 3 || rings < 2)
            throw new ArgumentOutOfRangeException(nameof(segments), "A round mesh needs at least 3 segments and 2 rings.");
    }

    // n = Cross(u, v), so corners listed counter-clockwise in (u, v) face along n.
    private static void AddFace(MeshBuilder builder, Vector3 normal, Vector3 u, Vector3 v, Vector3 half)
    {
        // The products are per component: for half (1, 2, 3) the +x face has its centre at (1, 0,
        // 0) and corners at y ±2, z ±3.
        var centre = normal * half;
        var hu = u * half;
        var hv = v * half;
        var a = builder.Add(centre - hu - hv, normal, new Vector2(0f, 0f));
        var b = builder.Add(centre + hu - hv, normal, new Vector2(1f, 0f));
        var c = builder.Add(centre + hu + hv, normal, new Vector2(1f, 1f));
        var d = builder.Add(centre - hu + hv, normal, new Vector2(0f, 1f));
        builder.Quad(a, b, c, d);
    }

    // Rings run from the top pole (theta 0) to the bottom pole (theta pi); each ring may be shifted along y.
    private static void AddLatLong(MeshBuilder builder, float radius, int segments, List<(float Theta, float Offset)> rings)
    {
        var first = builder.VertexCount;
        // Needs at least two rings, since v is divided by this. It runs from 1 at the top to 0 at
        // the bottom by ring number, not by distance along the surface.
        var totalSpan = rings.Count - 1;
        for (var i = 0; i < rings.Count; i++)
        {
            var (theta, offset) = rings[i];
            // The last column repeats the first position with u = 1 instead of 0; without it the
            // last segment would squeeze the whole texture in backwards.
            for (var j = 0; j <= segments; j++)
            {
                var phi = MathF.Tau * j / segments;
                // Already of unit length, and the ring's offset moves only the position, so a
                // capsule's wall keeps horizontal normals.
                var normal = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                builder.Add(normal * radius + Vector3.UnitY * offset, normal, new Vector2((float)j / segments, 1f - (float)i / totalSpan));
            }
        }
        var stride = segments + 1;
        for (var i = 0; i < rings.Count - 1; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                // With 24 segments the stride is 25, so ring 1, column 2 gives a = 27, b = 28, c =
                // 53 and d = 52 when first is 0.
                var a = first + i * stride + j;
                var b = a + 1;
                var c = a + stride + 1;
                var d = a + stride;
                // At a pole two corners meet in one point, so one of the two triangles has
                // practically no area and is left for MeshBuilder to drop.
                builder.Quad(a, b, c, d);
            }
        }
    }
}
