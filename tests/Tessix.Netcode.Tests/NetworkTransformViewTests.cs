/*
 * Tests how NetworkTransformView carries an owner's pose to the copy on another host. The owner's
 * transform on a is changed directly, and the rig steps until the copy on b has it. A copy has two
 * poses: Target is the last one received, and its Transform moves towards that, gliding over short
 * distances and jumping over long ones. Waiting on Target therefore tells when a state arrived,
 * and reading Transform tells how the copy reacted.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Testing;

namespace Tessix.Netcode.Tests;

public sealed class NetworkTransformViewTests : IDisposable
{
    private const string Mover = "Mover";

    private readonly NetHostRig rig = new();
    private readonly EngineHost a;
    private readonly EngineHost b;

    public NetworkTransformViewTests()
    {
        a = rig.AddHostInRoom("a", "room", Register);
        b = rig.AddHostInRoom("b", "room", Register);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Both hosts register the template under the same name, so that b can build its copy when a
    /// instantiates it.
    /// </summary>
    private static void Register(EngineHost host) =>
        host.Templates.Register(Mover, obj =>
        {
            var view = obj.AddComponent<NetworkView>();
            // The network view streams what is in this list, so without this entry the pose would
            // not be sent.
            view.ObservedComponents.Add(obj.AddComponent<NetworkTransformView>());
        });

    [Fact]
    public void A_copy_glides_to_a_short_move_and_jumps_a_long_one_and_its_own_changes_go_nowhere()
    {
        var made = Network.Require(a).Instantiate(Mover, new Vector3(0f, 0f, 2f), Quaternion.Identity)!;
        var viewId = made.GetComponent<NetworkView>()!.ViewId;
        // Looks the copy up again at each use, so it must not be called before b has the view.
        NetworkTransformView Copy() => Network.Require(b).Find(viewId)!.GetComponent<NetworkTransformView>()!;
        rig.StepUntil(() => Network.Require(b).Find(viewId) is not null, "b has the copy");
        // Lets the first pose settle, so the glide measured below starts from z = 2 and x = 0.
        rig.Settle();
        Assert.Equal(new Vector3(0f, 0f, 2f), Copy().Transform.Position);

        var turned = Rotation.Euler(0f, 90f, 0f);
        made.Transform.SetPositionAndRotation(new Vector3(1f, 0f, 2f), turned);
        rig.StepUntil(() => Copy().Target.Position == new Vector3(1f, 0f, 2f), "the short move arrives");
        // Read as soon as the target has arrived. The move is one unit along x, so a gliding copy
        // is strictly between 0 and 1.
        var x = Copy().Transform.Position.X;
        Assert.True(x > 0f && x < 1f, $"the copy is on its way, not there at once (x = {x})");
        rig.StepUntil(() => Vector3.Distance(Copy().Transform.Position, new Vector3(1f, 0f, 2f)) < 1e-3f, "the copy reaches the pose");
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(Copy().Transform.Rotation, turned)) > 0.9999f, "the copy turned with it");

        made.Transform.Position = new Vector3(15f, 0f, -8f);
        rig.StepUntil(() => Copy().Target.Position == new Vector3(15f, 0f, -8f), "the long move arrives");
        // From (1, 0, 2) to (15, 0, -8) is about 17 units, which is a long move: the copy must be
        // exactly there when the target arrives.
        Assert.Equal(new Vector3(15f, 0f, -8f), Copy().Transform.Position);

        // The copy glides back to the owner's pose, which a state that has not changed, sent again within a second, confirms.
        Copy().Transform.Position = new Vector3(-5f, 0f, 0f);
        rig.StepUntil(() => Vector3.Distance(Copy().Transform.Position, new Vector3(15f, 0f, -8f)) < 1e-3f, "the copy is back at the owner's pose");
        // The change made on the copy must not have travelled back to the owner.
        Assert.Equal(new Vector3(15f, 0f, -8f), made.Transform.Position);
    }

    // A rotation travels as its vector part, its w made positive: every turn must arrive whole, the half turns too.
    [Fact]
    public void Every_rotation_arrives_as_it_was_sent()
    {
        var made = Network.Require(a).Instantiate(Mover, Vector3.Zero, Quaternion.Identity)!;
        var viewId = made.GetComponent<NetworkView>()!.ViewId;
        rig.StepUntil(() => Network.Require(b).Find(viewId) is not null, "b has the copy");
        NetworkTransformView Copy() => Network.Require(b).Find(viewId)!.GetComponent<NetworkTransformView>()!;
        // A yaw of 200 degrees has w = cos(100°), about -0.17, so it travels negated. At 180
        // degrees w is about zero, where its sign is least certain.
        var turns = new[] { (0f, 200f, 0f), (0f, 180f, 0f), (30f, -170f, 10f), (-80f, 45f, 179f), (0f, 0.01f, 0f) };
        foreach (var (x, y, z) in turns)
        {
            var turned = Rotation.Euler(x, y, z);
            made.Transform.Rotation = turned;
            // Waits on Target and not on Transform, so the test measures what was sent and not the
            // glide towards it.
            rig.StepUntil(() => MathF.Abs(Quaternion.Dot(Copy().Target.Rotation, turned)) > 0.99999f, $"the turn ({x}, {y}, {z}) arrives");
            // The receiver has to work out w from the other three parts, and a wrong w would show
            // as a length other than 1.
            Assert.Equal(1f, Copy().Target.Rotation.Length(), 5);
        }
    }
}
