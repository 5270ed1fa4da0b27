using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using TessixLobby.Pointer;

namespace TessixLobby.Content;

/// <summary>
/// The pointer ring: a flat white ring around the hit point with a faint tail on its "TrailFollower"
/// child, which turns to trail the ring's motion. At scale 1 the ring's outer radius is one
/// <see cref="OuterRadius"/>; the ring scales itself with distance.
/// </summary>
public static class GazePointerRingTemplate
{
    public const string Name = ControllerOVRGazePointer.TemplateName;

    public const float OuterRadius = 0.5f;
    private const float InnerRadius = 0.36f;

    // The ring sits this far (at scale 1) in front of the surface it marks, so the surface never covers it.
    private const float Lift = 0.06f;

    public static ObjectTemplate Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = RingMesh();
        renderer.Material = new Material("GazePointerRing", new Color(0.95f, 0.97f, 1f)) { Unlit = true };

        var trail = new SceneObject(ControllerOVRGazePointer.TrailFollowerName);
        trail.Transform.SetParent(root.Transform, worldPositionStays: false);
        var tail = trail.AddComponent<MeshRenderer>();
        tail.Mesh = TailMesh();
        tail.Material = new Material("GazePointerTrail", new Color(0.95f, 0.97f, 1f, 0.35f)) { Unlit = true };

        root.AddComponent<ControllerOVRGazePointer>().CursorRadius = OuterRadius;
    }

    // In the ring's own plane (x right, y up), lifted toward the viewer: the ring looks away from the viewer
    // along the surface normal, so the viewer is on its −z side.
    private static Mesh RingMesh(int segments = 32)
    {
        var mesh = new FlatMesh();
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var inner0 = Point(a0, InnerRadius);
            var outer0 = Point(a0, OuterRadius);
            var outer1 = Point(a1, OuterRadius);
            var inner1 = Point(a1, InnerRadius);
            mesh.Triangle(inner0, outer0, outer1);
            mesh.Triangle(inner0, outer1, inner1);
        }
        return mesh.Build("GazePointerRing");
    }

    // A thin wedge from the ring's edge along the follower's +y, which points back along the motion.
    private static Mesh TailMesh()
    {
        var mesh = new FlatMesh();
        mesh.Triangle(new Vector3(-0.08f, OuterRadius, -Lift), new Vector3(0.08f, OuterRadius, -Lift), new Vector3(0f, OuterRadius * 2.2f, -Lift));
        return mesh.Build("GazePointerTrail");
    }

    private static Vector3 Point(float angle, float radius) => new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, -Lift);

    /// <summary>Triangles in the z plane, each built facing both ways so the ring shows from either side.</summary>
    private sealed class FlatMesh
    {
        private readonly List<Vector3> vertices = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uv = [];
        private readonly List<int> triangles = [];

        public void Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            Face(a, b, c, -Vector3.UnitZ);
            Face(a, b, c, Vector3.UnitZ);
        }

        public Mesh Build(string name) => new(name, [.. vertices], [.. normals], [.. uv], [.. triangles]);

        // A triangle faces the side that its winding's cross product points to.
        private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f)
                (b, c) = (c, b);
            foreach (var point in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                triangles.Add(vertices.Count);
                vertices.Add(point);
                normals.Add(normal);
                uv.Add(new Vector2(point.X, point.Y));
            }
        }
    }
}
