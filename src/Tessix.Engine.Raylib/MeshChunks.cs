using System.Numerics;
using EngineMesh = Tessix.Engine.Rendering.Mesh;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Cuts a mesh larger than <see cref="ChunkSize"/> (an arena's floor, its walls) into pieces of about that size, each
/// drawn and lit on its own: a piece only pays per pixel for the lamps that reach it and is left out where it is out
/// of view, where the whole floor paid for every lamp in the yard on every pixel. Long triangles are first divided
/// evenly so that their pieces fall into the cells; positions, normals and texture coordinates are interpolated.
/// </summary>
internal static class MeshChunks
{
    public const float ChunkSize = 8f;

    private const float FlatTolerance = 1e-3f;

    /// <summary>
    /// One piece in the mesh's own space, with the sphere round it and, for a flat piece whose triangles all face one
    /// way, its plane: seen from behind that plane every triangle of it faces away, and it need not be drawn.
    /// </summary>
    public sealed record Chunk(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, int[] Triangles, Vector3 Centre, float Radius,
        Vector3? PlaneNormal, Vector3 PlanePoint);

    public static bool NeedsCutting(EngineMesh mesh)
    {
        var size = mesh.BoundsMax - mesh.BoundsMin;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > ChunkSize;
    }

    public static List<Chunk> Cut(EngineMesh mesh)
    {
        var cells = new Dictionary<(int, int, int, int), Builder>();
        var source = mesh.Triangles;
        for (var t = 0; t < source.Length; t += 3)
        {
            int a = source[t], b = source[t + 1], c = source[t + 2];
            var longest = MathF.Max(Vector3.Distance(mesh.Vertices[a], mesh.Vertices[b]),
                MathF.Max(Vector3.Distance(mesh.Vertices[b], mesh.Vertices[c]), Vector3.Distance(mesh.Vertices[c], mesh.Vertices[a])));
            var steps = Math.Max(1, (int)MathF.Ceiling(longest / ChunkSize));
            // A grid of barycentric points i + j <= steps; each small triangle keeps the big one's winding.
            for (var i = 0; i < steps; i++)
            {
                for (var j = 0; i + j < steps; j++)
                {
                    Add(cells, mesh, a, b, c, steps, (i, j), (i + 1, j), (i, j + 1));
                    if (i + j < steps - 1)
                        Add(cells, mesh, a, b, c, steps, (i + 1, j), (i + 1, j + 1), (i, j + 1));
                }
            }
        }
        return [.. cells.Values.Select(cell => cell.Build())];
    }

    private static void Add(Dictionary<(int, int, int, int), Builder> cells, EngineMesh mesh, int a, int b, int c, int steps,
        (int I, int J) p, (int I, int J) q, (int I, int J) r)
    {
        var pa = Point(mesh, a, b, c, steps, p);
        var pb = Point(mesh, a, b, c, steps, q);
        var pc = Point(mesh, a, b, c, steps, r);
        var centroid = (pa.Position + pb.Position + pc.Position) / 3f;
        // Faces turned different ways go to different pieces, so that a box's faces stay flat pieces.
        var normal = pa.Normal + pb.Normal + pc.Normal;
        var key = ((int)MathF.Floor(centroid.X / ChunkSize), (int)MathF.Floor(centroid.Y / ChunkSize), (int)MathF.Floor(centroid.Z / ChunkSize), Facing(normal));
        if (!cells.TryGetValue(key, out var cell))
            cells[key] = cell = new Builder();
        cell.AddTriangle(pa, pb, pc);
    }

    private static int Facing(Vector3 normal)
    {
        var size = Vector3.Abs(normal);
        if (size.X >= size.Y && size.X >= size.Z)
            return normal.X >= 0f ? 0 : 1;
        if (size.Y >= size.Z)
            return normal.Y >= 0f ? 2 : 3;
        return normal.Z >= 0f ? 4 : 5;
    }

    private static (Vector3 Position, Vector3 Normal, Vector2 Uv) Point(EngineMesh mesh, int a, int b, int c, int steps, (int I, int J) at)
    {
        var u = at.I / (float)steps;
        var v = at.J / (float)steps;
        var w = 1f - u - v;
        var normal = mesh.Normals[a] * w + mesh.Normals[b] * u + mesh.Normals[c] * v;
        return (mesh.Vertices[a] * w + mesh.Vertices[b] * u + mesh.Vertices[c] * v,
            normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : mesh.Normals[a],
            mesh.Uv[a] * w + mesh.Uv[b] * u + mesh.Uv[c] * v);
    }

    private sealed class Builder
    {
        private readonly Dictionary<(Vector3, Vector3, Vector2), int> index = [];
        private readonly List<Vector3> vertices = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uv = [];
        private readonly List<int> triangles = [];
        private bool flat = true;
        private float windingSign;

        public void AddTriangle((Vector3 Position, Vector3 Normal, Vector2 Uv) a, (Vector3 Position, Vector3 Normal, Vector2 Uv) b,
            (Vector3 Position, Vector3 Normal, Vector2 Uv) c)
        {
            if (flat && vertices.Count > 0)
            {
                var n = normals[0];
                var p = vertices[0];
                foreach (var point in (ReadOnlySpan<(Vector3 Position, Vector3 Normal, Vector2 Uv)>)[a, b, c])
                    flat &= Vector3.DistanceSquared(point.Normal, n) < FlatTolerance * FlatTolerance && MathF.Abs(Vector3.Dot(point.Position - p, n)) < FlatTolerance;
            }
            // Every triangle wound the same way round the shared normal, or none is known to face away.
            var winding = MathF.Sign(Vector3.Dot(Vector3.Cross(b.Position - a.Position, c.Position - a.Position), a.Normal));
            if (windingSign == 0f)
                windingSign = winding;
            flat &= winding != 0f && winding == windingSign;
            Add(a);
            Add(b);
            Add(c);
        }

        private void Add((Vector3 Position, Vector3 Normal, Vector2 Uv) point)
        {
            if (!index.TryGetValue(point, out var i))
            {
                index[point] = i = vertices.Count;
                vertices.Add(point.Position);
                normals.Add(point.Normal);
                uv.Add(point.Uv);
            }
            triangles.Add(i);
        }

        public Chunk Build()
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var vertex in vertices)
            {
                min = Vector3.Min(min, vertex);
                max = Vector3.Max(max, vertex);
            }
            return new Chunk([.. vertices], [.. normals], [.. uv], [.. triangles], (min + max) * 0.5f, (max - min).Length() * 0.5f,
                flat ? normals[0] : null, vertices[0]);
        }
    }
}
