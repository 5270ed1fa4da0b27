/*
 * Checks which meshes are cut into pieces and what the cutting must preserve. The flat floor is
 * compared by total area for each facing direction, since cutting can split triangles and change
 * their number; the curved dome is compared by triangle count instead. AreaByFacing builds those
 * totals from the winding as well as the normals, using Cross and Corner for each triangle.
 */
using System.Numerics;
using Tessix.Engine.Raylib;
using Tessix.Engine.Rendering;

namespace Tessix.EndToEnd.Tests;

public sealed class MeshChunksTests
{
    private static readonly Mesh Floor = MeshFactory.Box(new Vector3(40f, 1f, 40f));

    /// <summary>
    /// Here t is the position of the triangle's first index, a multiple of 3, and k picks the
    /// corner, 0 to 2.
    /// </summary>
    private static Vector3 Corner(Vector3[] vertices, int[] triangles, int t, int k) => vertices[triangles[t + k]];

    /// <summary>
    /// The length is twice the triangle's area, and the direction reverses when two corners swap
    /// places.
    /// </summary>
    private static Vector3 Cross(Vector3[] vertices, int[] triangles, int t) =>
        Vector3.Cross(Corner(vertices, triangles, t, 1) - Corner(vertices, triangles, t, 0), Corner(vertices, triangles, t, 2) - Corner(vertices, triangles, t, 0));

    // Area facing each way, with the side the winding turns it to: cutting must neither lose nor flip a face.
    private static Dictionary<Vector3, float> AreaByFacing(Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        var areas = new Dictionary<Vector3, float>();
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var cross = Cross(vertices, triangles, t);
            // A winding that agrees with the first corner's normal keeps that normal, and a
            // flipped one negates it: a top face turned over would count under (0, -1, 0) and
            // upset the totals.
            var facing = normals[triangles[t]] * MathF.Sign(Vector3.Dot(cross, normals[triangles[t]]));
            // Rounded to three decimals so that directions differing only by float error share one
            // key.
            var key = new Vector3(MathF.Round(facing.X, 3), MathF.Round(facing.Y, 3), MathF.Round(facing.Z, 3));
            areas[key] = areas.GetValueOrDefault(key) + cross.Length() * 0.5f;
        }
        return areas;
    }

    [Fact]
    public void An_arena_floor_is_cut_into_flat_pieces_that_keep_every_face_its_area_and_winding()
    {
        Assert.True(MeshChunks.NeedsCutting(Floor));
        var chunks = MeshChunks.Cut(Floor);

        var before = AreaByFacing(Floor.Vertices, Floor.Normals, Floor.Triangles);
        var after = new Dictionary<Vector3, float>();
        foreach (var chunk in chunks)
        {
            foreach (var (facing, area) in AreaByFacing(chunk.Vertices, chunk.Normals, chunk.Triangles))
                after[facing] = after.GetValueOrDefault(facing) + area;
            Assert.All(chunk.Vertices, v => Assert.True(Vector3.Distance(v, chunk.Centre) <= chunk.Radius + 1e-3f, $"{v} outside its piece's sphere"));
            Assert.True(chunk.Radius <= MeshChunks.ChunkSize, $"a piece of radius {chunk.Radius}");
            var normal = Assert.NotNull(chunk.PlaneNormal);
            Assert.All(chunk.Normals, n => Assert.Equal(normal, n));
        }
        // Vector3 has no ordering of its own, so both key sets are sorted by their text. Comparing
        // them first also means that the lookups in the loop below find every key.
        Assert.Equal(before.Keys.Order(Comparer<Vector3>.Create((a, b) => a.ToString().CompareTo(b.ToString()))),
            after.Keys.Order(Comparer<Vector3>.Create((a, b) => a.ToString().CompareTo(b.ToString()))));
        // The tolerance grows with the face: the top's 1600 m² may drift by less than 0.16 m².
        foreach (var (facing, area) in before)
            Assert.True(MathF.Abs(after[facing] - area) < area * 1e-4f, $"faces turned {facing}: {area} m² before, {after[facing]} after");
        // The top alone is 40 m by 40 m: pieces of about 8 m.
        Assert.InRange(chunks.Count(c => c.PlaneNormal == Vector3.UnitY), 25, 36);
    }

    [Fact]
    public void A_curved_large_mesh_is_cut_but_its_pieces_are_not_taken_for_flat()
    {
        var dome = MeshFactory.Sphere(12f, 24, 16);
        var chunks = MeshChunks.Cut(dome);
        Assert.True(chunks.Count > 1);
        Assert.All(chunks, chunk => Assert.Null(chunk.PlaneNormal));
        Assert.Equal(dome.TriangleCount, chunks.Sum(c => c.Triangles.Length / 3));
    }

    [Theory]
    [InlineData("crate")]
    [InlineData("body")]
    public void Meshes_of_a_body_or_a_crate_stay_whole(string kind)
    {
        // Any kind other than "crate" gets the capsule.
        var mesh = kind == "crate" ? MeshFactory.Box(new Vector3(1.5f, 1.5f, 1.5f)) : MeshFactory.Capsule(0.3f, 1.8f);
        Assert.False(MeshChunks.NeedsCutting(mesh));
    }
}
