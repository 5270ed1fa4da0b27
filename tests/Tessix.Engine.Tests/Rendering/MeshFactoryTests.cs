/*
 * Checks the geometry that MeshFactory builds and the index validation in Mesh. The Shapes table
 * feeds two theories, one for bounds and one for winding and normals, while separate tests cover
 * merging with a mirrored part and refusing a bad index. Winding is judged by the sign of dot
 * products with the cross product of two triangle edges, so no exact vertex layout is assumed.
 */
using System.Numerics;
using Tessix.Engine.Rendering;

namespace Tessix.Engine.Tests;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// Each row holds a name for messages, the mesh and its expected half extents. The capsule's 2
    /// is its full height with the caps included, hence 1 on Y; the plane is flat, hence 0.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Shapes => new()
    {
        { "box", MeshFactory.Box(new Vector3(1f, 2f, 3f)), new Vector3(0.5f, 1f, 1.5f) },
        { "sphere", MeshFactory.Sphere(0.5f), new Vector3(0.5f, 0.5f, 0.5f) },
        { "capsule", MeshFactory.Capsule(0.4f, 2f), new Vector3(0.4f, 1f, 0.4f) },
        { "cylinder", MeshFactory.Cylinder(0.5f, 1.5f), new Vector3(0.5f, 0.75f, 0.5f) },
        { "plane", MeshFactory.Plane(4f, 2f), new Vector3(2f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_centred_with_the_asked_extents(string name, Mesh mesh, Vector3 halfExtents)
    {
        AssertNear(-halfExtents, mesh.BoundsMin, $"{name} min");
        AssertNear(halfExtents, mesh.BoundsMax, $"{name} max");
        Assert.True(mesh.TriangleCount > 0, name);
    }

    // A face that points inwards is culled and the shape shows its inside: every triangle must face
    // away from the centre of a convex shape, and agree with its vertex normals.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outwards_along_its_normals(string name, Mesh mesh, Vector3 halfExtents)
    {
        // The shared rows carry three values, so the parameter has to exist although this test has
        // no use for it.
        _ = halfExtents;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = mesh.Vertices[t[i]];
            var b = mesh.Vertices[t[i + 1]];
            var c = mesh.Vertices[t[i + 2]];
            // The cross product points to the side given by the corner order: (0,0,0), (1,0,0),
            // (0,1,0) yields +Z, and swapping two corners yields −Z. A triangle without area gives
            // zero and fails too.
            var face = Vector3.Cross(b - a, c - a);
            var normal = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{name}: triangle {i / 3} faces against its normals");
            // For shapes centred on the origin, the triangle's midpoint serves as the outward
            // direction. The plane passes through the origin, so its product would be zero, and it
            // is left out.
            if (name != "plane")
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{name}: triangle {i / 3} faces the centre");
        }
        foreach (var n in mesh.Normals)
            Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void A_merged_mesh_places_its_parts_and_keeps_a_mirrored_part_facing_out()
    {
        var box = MeshFactory.Box(Vector3.One);
        // Scale comes first, so the second box is mirrored in place and then moved to x = −2; the
        // other order would land it on the first box at +2. Mirroring reverses the corner order,
        // so Merge has to turn those triangles back.
        var merged = MeshFactory.Merge("pair",
        [
            (box, Matrix4x4.CreateTranslation(2f, 0f, 0f)),
            (box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-2f, 0f, 0f)),
        ]);

        Assert.Equal(box.Vertices.Length * 2, merged.Vertices.Length);
        Assert.Equal(box.TriangleCount * 2, merged.TriangleCount);
        AssertNear(new Vector3(-2.5f, -0.5f, -0.5f), merged.BoundsMin, "min");
        AssertNear(new Vector3(2.5f, 0.5f, 0.5f), merged.BoundsMax, "max");
        var t = merged.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = merged.Vertices[t[i]];
            var face = Vector3.Cross(merged.Vertices[t[i + 1]] - a, merged.Vertices[t[i + 2]] - a);
            // The boxes span 1.5 to 2.5 on either side of zero, so the sign of one corner's X
            // tells which box a triangle belongs to.
            var centre = a.X > 0f ? new Vector3(2f, 0f, 0f) : new Vector3(-2f, 0f, 0f);
            Assert.True(Vector3.Dot(face, a - centre) > 0f, $"triangle {i / 3} of the {(a.X > 0 ? "right" : "mirrored left")} box faces inwards");
            Assert.True(Vector3.Dot(face, merged.Normals[t[i]]) > 0f, $"triangle {i / 3} disagrees with its normal");
        }
    }

    [Fact]
    public void A_mesh_with_an_index_outside_its_vertices_is_refused()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range. The normal and
        // UV arrays match in length, leaving the index as the only error.
        var error = Assert.Throws<ArgumentException>(() =>
            new Mesh("broken", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[3], new Vector2[3], [0, 1, 3]));
        Assert.Contains("index 3", error.Message);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
    }
}
