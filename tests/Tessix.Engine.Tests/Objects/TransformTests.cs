/*
 * Pins the turning sense of rotations, the link between local and world poses, sibling order and
 * component lookup through a hierarchy. xUnit builds a new instance of the class for each test
 * case, so each gets its own TestHost, which Dispose ends. The tests create scene objects without
 * naming a host and then find them through test.Host, so the field has to be set up before a test
 * body runs.
 */
using System.Numerics;

namespace Tessix.Engine.Tests.Objects;

public sealed class TransformTests : IDisposable
{
    private const float Tolerance = 1e-4f;
    private readonly TestHost test = new();

    public void Dispose() => test.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, string because = "")
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual} {because}");
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // positive yaw turns right
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.8660254f)] // positive pitch looks down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    public void Euler_angles_turn_forward_as_the_game_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        // Forward is +z at rest. A pitch of 30 gives (0, -sin 30, cos 30) = (0, -0.5, 0.866), and
        // a yaw of 90 carries +z onto +x.
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f)]
    [InlineData(80f, 350f, 5f)]
    [InlineData(0f, 725f, 0f)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        // Several angle triples can describe one rotation, so the round trip is judged by the
        // angle between the two rotations.
        var read = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Assert.All([read.X, read.Y, read.Z], a => Assert.InRange(a, 0f, 360f - 1e-5f));
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(read)) < 0.01f, $"{read} is not the rotation ({x}, {y}, {z})");
        // Yaw is also compared as a number: 725 must read back as 5, and -20 as 340.
        Assert.Equal(MathUtil.NormalizeAngle(y), read.Y, 2);
    }

    [Fact]
    public void Roll_turns_right_toward_up_and_matches_look_rotation()
    {
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotation.Euler(0f, 0f, 90f)));
        var look = Rotation.LookRotation(new Vector3(1f, 0f, 1f));
        Assert.Equal(45f, Rotation.ToEuler(look).Y, 3);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, look), "look rotation keeps up");
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);

        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(10f, 0f, 5f);
        child.Rotation = Rotation.Euler(0f, 45f, 0f);

        // The offset (0, 0, 5) turned back by the parent's 90° yaw is (-5, 0, 0), and halving it
        // for the scale gives the local (-2.5, 0, 0).
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10f, 0f, 5f), child.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 45f, 0f), child.Rotation) < 0.01f);
        Near(new Vector3(-2.5f, 0f, 0f), child.LocalPosition, "local = inverse parent applied");
        Near(Vector3.One, child.LossyScale);

        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(1f, 0f, 0f);
        // Here the local numbers stay and the world pose changes: (1, 0, 0) doubles to (2, 0, 0),
        // the yaw turns it to (0, 0, -2), and adding the parent's position gives (10, 0, -2).
        other.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1f, 0f, 0f), other.LocalPosition);
        Near(new Vector3(10f, 0f, -2f), other.Position, "parent turned right and scaled by 2");

        parent.Position += new Vector3(0f, 1f, 0f);
        Near(new Vector3(10f, 1f, -2f), other.Position, "children follow their parent");
    }

    [Fact]
    public void Points_and_directions_convert_between_local_and_world_both_ways()
    {
        var t = new SceneObject().Transform;
        t.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotation.Euler(20f, 70f, -15f));
        // The unequal scale separates points from directions: a direction that picked up the z
        // scale of 2 would no longer match the unit Forward below.
        t.LocalScale = new Vector3(1f, 3f, 2f);
        var p = new Vector3(0.3f, -4f, 9f);

        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Near(p, t.InverseTransformDirection(t.TransformDirection(p)));
        Near(t.TransformPoint(p), Vector3.Transform(p, t.LocalToWorldMatrix));
        Near(t.Forward, t.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var parent = new SceneObject("parent").Transform;
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject($"c{i}").Transform).ToArray();
        foreach (var child in children)
            child.SetParent(parent);

        children[2].SetAsFirstSibling();
        // After the first call the order is c2, c0, c1, so c0 already sits at index 1 and must
        // stay there.
        children[0].SetSiblingIndex(1);

        Assert.Equal(["c2", "c0", "c1"], parent.Children.Select(c => c.Name));
        Assert.Equal(2, children[1].GetSiblingIndex());
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(children[0]));
    }

    [Fact]
    public void Finds_components_in_children_in_hierarchy_order_and_inactive_ones_only_when_asked()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var a1 = new SceneObject("a1");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);
        // Markers are added in the order b, a1, a, so the expected a, a1, b can only come from
        // walking the hierarchy.
        foreach (var o in new[] { b, a1, a })
            o.AddComponent<Marker>().Label = o.Name;
        a.SetActive(false);

        Assert.Equal(["b"], root.GetComponentsInChildren<Marker>().Select(m => m.Label));
        Assert.Equal(["a", "a1", "b"], root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Label));
        // The search starts at the object itself, so a1 meets its own marker before its parent's,
        // even while inactive.
        Assert.Equal("a", a1.GetComponentInParent<Marker>()!.Label == "a1" ? "a" : "wrong");
        Assert.NotNull(root.GetComponentInChildren<IMarker>());
        Assert.Equal(["b"], test.Host.Objects.FindObjectsOfType<Marker>().Select(m => m.Label));
        Assert.Same(b, test.Host.Objects.Find("root/b"));
        Assert.Null(test.Host.Objects.Find("a1"));
    }

    private interface IMarker;

    private sealed class Marker : Behaviour, IMarker
    {
        public string Label = "";
    }
}
