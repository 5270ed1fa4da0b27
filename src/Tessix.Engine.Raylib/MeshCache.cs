using System.Numerics;
using RL = Raylib_cs.Raylib;
using EngineMesh = Tessix.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Engine meshes uploaded to the GPU, mirrored into raylib's space; re-uploaded when a mesh changes. A large mesh is
/// uploaded in pieces (<see cref="MeshChunks"/>), each with its sphere in the mesh's own space.
/// </summary>
internal sealed class MeshCache(LogBuffer log) : IDisposable
{
    private readonly Dictionary<int, (MeshPart[] Parts, int Version)> uploaded = [];
    private readonly HashSet<int> refused = [];

    /// <summary>
    /// One uploaded piece of a mesh, with the sphere round it in the mesh's own (engine) space and, for a flat piece,
    /// the plane it faces away from (see <see cref="MeshChunks.Chunk"/>).
    /// </summary>
    public readonly record struct MeshPart(GpuMesh Mesh, Vector3 Centre, float Radius, Vector3? PlaneNormal = null, Vector3 PlanePoint = default);

    /// <summary>The uploaded pieces (one for most meshes), or false for a mesh that cannot be drawn (logged once).</summary>
    public bool TryGet(EngineMesh mesh, out MeshPart[] parts)
    {
        if (uploaded.TryGetValue(mesh.Id, out var entry) && entry.Version == mesh.Version)
        {
            parts = entry.Parts;
            return true;
        }
        if (entry.Parts is not null)
            Unload(entry.Parts);
        uploaded.Remove(mesh.Id);
        if (mesh.Vertices.Length is 0 or > ushort.MaxValue)
        {
            if (refused.Add(mesh.Id))
                log.Write(LogLevel.Warning, $"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; drawable meshes have 1 to {ushort.MaxValue}.");
            parts = [];
            return false;
        }
        var chunks = MeshChunks.NeedsCutting(mesh) ? MeshChunks.Cut(mesh) : null;
        parts = chunks is not null && chunks.All(chunk => chunk.Vertices.Length <= ushort.MaxValue)
            ? [.. chunks.Select(chunk => new MeshPart(Upload(chunk.Vertices, chunk.Normals, chunk.Uv, chunk.Triangles), chunk.Centre, chunk.Radius, chunk.PlaneNormal, chunk.PlanePoint))]
            : [new MeshPart(Upload(mesh.Vertices, mesh.Normals, mesh.Uv, mesh.Triangles), (mesh.BoundsMin + mesh.BoundsMax) * 0.5f, (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f)];
        uploaded[mesh.Id] = (parts, mesh.Version);
        return true;
    }

    private static GpuMesh Upload(Vector3[] sourceVertices, Vector3[] sourceNormals, Vector2[] sourceUv, int[] triangles)
    {
        var gpu = new GpuMesh(sourceVertices.Length, triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var vertices = gpu.VerticesAs<Vector3>();
        var normals = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var indices = gpu.IndicesAs<ushort>();
        for (var i = 0; i < sourceVertices.Length; i++)
        {
            vertices[i] = WorldMirror.Point(sourceVertices[i]);
            normals[i] = WorldMirror.Point(sourceNormals[i]);
            uv[i] = sourceUv[i];
        }
        for (var t = 0; t < triangles.Length; t += 3)
        {
            indices[t] = (ushort)triangles[t];
            indices[t + 1] = (ushort)triangles[t + 2];
            indices[t + 2] = (ushort)triangles[t + 1];
        }
        RL.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static void Unload(MeshPart[] parts)
    {
        foreach (var part in parts)
            RL.UnloadMesh(part.Mesh);
    }

    public void Dispose()
    {
        foreach (var (parts, _) in uploaded.Values)
            Unload(parts);
        uploaded.Clear();
    }
}
