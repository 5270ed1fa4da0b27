using System.Numerics;

namespace Tessix.Engine.Rendering;

/// <summary>
/// Triangles in the engine's coordinates (+x right, +y up, +z forward). A triangle (a, b, c) faces the side
/// that Vector3.Cross(b − a, c − a) points to. Backends upload a mesh once and again whenever
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    // Ids are unique in the process, not per host: a backend may cache by id whichever host drew last.
    private static int nextId;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        if (normals.Length != vertices.Length || uv.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': normals and uv need one entry per vertex.");
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': the index count {triangles.Length} is not a multiple of 3.");
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{name}': index {index} is outside the {vertices.Length} vertices.");
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uv = uv;
        Triangles = triangles;
        Id = Interlocked.Increment(ref nextId);
        RecalculateBounds();
    }

    /// <summary>Unique per mesh in the process; backends key their uploaded copies by it.</summary>
    public int Id { get; }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uv { get; }

    public int[] Triangles { get; }

    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Call after changing vertices in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
