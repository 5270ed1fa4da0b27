using System.Numerics;
using RL = Raylib_cs.Raylib;
using EngineMesh = Tessix.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Tessix.Engine.Raylib;

/// <summary>Engine meshes uploaded to the GPU, mirrored into raylib's space; re-uploaded when a mesh changes.</summary>
internal sealed class MeshCache(LogBuffer log) : IDisposable
{
    private readonly Dictionary<int, (GpuMesh Mesh, int Version)> uploaded = [];
    private readonly HashSet<int> refused = [];

    /// <summary>The uploaded copy, or false for a mesh that cannot be drawn (logged once).</summary>
    public bool TryGet(EngineMesh mesh, out GpuMesh gpu)
    {
        if (uploaded.TryGetValue(mesh.Id, out var entry) && entry.Version == mesh.Version)
        {
            gpu = entry.Mesh;
            return true;
        }
        if (entry.Mesh.VaoId != 0)
            RL.UnloadMesh(entry.Mesh);
        uploaded.Remove(mesh.Id);
        if (mesh.Vertices.Length is 0 or > ushort.MaxValue)
        {
            if (refused.Add(mesh.Id))
                log.Write(LogLevel.Warning, $"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; drawable meshes have 1 to {ushort.MaxValue}.");
            gpu = default;
            return false;
        }
        gpu = Upload(mesh);
        uploaded[mesh.Id] = (gpu, mesh.Version);
        return true;
    }

    private static GpuMesh Upload(EngineMesh mesh)
    {
        var gpu = new GpuMesh(mesh.Vertices.Length, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var vertices = gpu.VerticesAs<Vector3>();
        var normals = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var indices = gpu.IndicesAs<ushort>();
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            vertices[i] = WorldMirror.Point(mesh.Vertices[i]);
            normals[i] = WorldMirror.Point(mesh.Normals[i]);
            uv[i] = mesh.Uv[i];
        }
        var triangles = mesh.Triangles;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            indices[t] = (ushort)triangles[t];
            indices[t + 1] = (ushort)triangles[t + 2];
            indices[t + 2] = (ushort)triangles[t + 1];
        }
        RL.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in uploaded.Values)
            RL.UnloadMesh(mesh);
        uploaded.Clear();
    }
}
