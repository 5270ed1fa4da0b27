/*
 * Tests how networked objects behave across hosts that share a room: creation and destruction,
 * remote calls, streamed state, room objects and scene changes. The constructor puts a and b in
 * one room, with TestBall registered on both. A test acts on one host, steps the rig until the
 * effect shows on the other, and compares the TestBall copies, whose Calls list records what
 * reached them in order. Work done on the calling host is checked at once, and work that crosses
 * the network is waited for.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Netcode.Tests.Support;
using Tessix.Testing;
using Tessix.Rooms.Protocol;

namespace Tessix.Netcode.Tests;

public sealed class NetworkBindingTests : IDisposable
{
    private readonly NetHostRig rig = new();
    private readonly EngineHost a;
    private readonly EngineHost b;

    public NetworkBindingTests()
    {
        // The order matters: a joins first, which makes it actor 1 and the master client, and b
        // becomes actor 2. The expected ids and senders below rest on this.
        a = rig.AddHostInRoom("a", "room", TestBall.Register);
        b = rig.AddHostInRoom("b", "room", TestBall.Register);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Null while the host has no such view, so it can be polled before the object arrives and
    /// after it is destroyed.
    /// </summary>
    private static TestBall? BallOn(EngineHost host, int viewId) =>
        Network.Require(host).Find(viewId)?.GetComponent<TestBall>();

    [Fact]
    public void An_instantiated_template_appears_everywhere_with_its_identity_and_data_before_it_starts()
    {
        var made = Network.Require(a).Instantiate(TestBall.Template, new Vector3(1, 2, 3), Quaternion.Identity, 2, ["red", 5])!;
        var view = made.GetComponent<NetworkView>()!;
        // The first object that a makes gets view id 1001, and the other tests look it up by that
        // number.
        Assert.Equal((1001, 1, true), (view.ViewId, view.OwnerActor, view.IsMine));

        // Waits for two recorded calls and not just for the object, because the exact list is
        // compared next.
        rig.StepUntil(() => BallOn(b, 1001) is { Calls.Count: >= 2 }, "b has the ball and started it");
        var remote = BallOn(b, 1001)!;
        // The order is the point: the instantiate callback with its sender and data must come
        // before start.
        Assert.Equal(["instantiated by 1 with red,5", "start"], remote.Calls);
        var remoteView = remote.GetComponent<NetworkView>()!;
        Assert.Equal((1, (byte)2, false), (remoteView.OwnerActor, remoteView.Group, remoteView.IsMine));
        Assert.Equal(new Vector3(1, 2, 3), remote.Transform.Position);

        // This host joins after the ball was made, so it must receive the existing object and not
        // just new events.
        var late = rig.AddHostInRoom("late", "room", TestBall.Register);
        rig.StepUntil(() => BallOn(late, 1001) is not null, "a late joiner gets the ball");

        Assert.True(Network.Require(a).Destroy(made));
        rig.StepUntil(() => BallOn(b, 1001) is null && BallOn(late, 1001) is null, "destroyed everywhere");
    }

    [Fact]
    public void Remote_calls_bind_by_name_convert_arguments_and_tell_the_sender()
    {
        var made = Network.Require(a).Instantiate(TestBall.Template, Vector3.Zero, Quaternion.Identity)!;
        rig.StepUntil(() => BallOn(b, 1001) is not null, "b has the ball");
        var view = made.GetComponent<NetworkView>()!;
        var local = made.GetComponent<TestBall>()!;

        view.RPC("RpcHit", RpcTarget.All, 5, 2, 1);
        // RpcTarget.All runs the call on the sender before RPC returns, so no step is needed. The
        // last argument, the int 1, reaches the method as Blue.
        Assert.Contains("hit 5 2 Blue", local.Calls);
        var remoteView = Network.Require(b).Find(1001)!;
        // Sent from b to the others, so it runs on a and names actor 2 as its sender.
        remoteView.RPC("RpcFrom", RpcTarget.Others, "hello");
        remoteView.RPC("NoSuchMethod", RpcTarget.Others);
        // Guards the call that reached any method by name: a component's own helpers and the engine's Destroy
        // are not remote calls, whatever a peer names.
        remoteView.RPC("Destroy", RpcTarget.Others);
        remoteView.RPC("Record", RpcTarget.Others, "Eve");
        // The method exists but the strings do not fit its parameters, so a must drop the call and
        // log it.
        remoteView.RPC("RpcHit", RpcTarget.Others, "not", "numbers", 1);
        rig.StepUntil(() => local.Calls.Contains("from 2: hello") && BallOn(b, 1001)!.Calls.Contains("hit 5 2 Blue"), "calls arrive");
        // This is the last of b's calls, so once its drop is logged the earlier ones have been
        // dealt with too, and their log entries can be checked below without waiting.
        rig.StepUntil(() => a.Log.ContainsFragment("RpcHit on view 1001 dropped: arguments"), "misfit call logged");

        // A record array given as the only argument reaches a method that takes one array, spread or not.
        object[] record = ["Ann", 1, true];
        // Passed to a variable argument list, the array is spread into three arguments. The next
        // call wraps it in another array, so it travels as one argument.
        view.RPC("RpcRecord", RpcTarget.All, record);
        view.RPC("RpcRecord", RpcTarget.Others, new object?[] { record });
        // One copy comes from each call, as b is among the targets of All and of Others, so two
        // are expected.
        rig.StepUntil(() => BallOn(b, 1001)!.Calls.Count(c => c == "record of 3: Ann,1,True") == 2, "records arrive whole");
        Assert.Contains("record of 3: Ann,1,True", local.Calls);
        Assert.True(a.Log.ContainsFragment("NoSuchMethod on view 1001 dropped: no such method"));
        Assert.True(a.Log.ContainsFragment("Destroy on view 1001 dropped: no such method"));
        Assert.True(a.Log.ContainsFragment("Record on view 1001 dropped: no such method"));
        Assert.False(made.IsDestroyed);
        // Record is a real method of the ball, so a leaked call would have left Eve in this list.
        Assert.DoesNotContain(local.Calls, c => c.Contains("Eve", StringComparison.Ordinal));
    }

    [Fact]
    public void A_two_argument_call_runs_here_unboxed_and_arrives_as_any_call_with_the_same_checks()
    {
        var made = Network.Require(a).Instantiate(TestBall.Template, Vector3.Zero, Quaternion.Identity)!;
        rig.StepUntil(() => BallOn(b, 1001) is not null, "b has the ball");
        var view = made.GetComponent<NetworkView>()!;
        var local = made.GetComponent<TestBall>()!;
        var remote = BallOn(b, 1001)!;

        view.RPC("RpcPose", RpcTarget.All, 2f, 3f);
        Assert.Equal("pose 2 3 from 1", local.Calls[^1]);
        // The ints are converted to the floats the method takes, and the call reads the same as
        // one made with floats.
        view.RPC("RpcPose", RpcTarget.All, 4, 5);
        Assert.Equal("pose 4 5 from 1", local.Calls[^1]);
        // Neither this call nor the next may run: the first has arguments that do not fit, the
        // second names no remote call.
        view.RPC("RpcPose", RpcTarget.All, "up", "left");
        view.RPC("Destroy", RpcTarget.All, 1f, 2f);
        // The expected error is announced before the call, because RpcThrow runs on a at once.
        rig.ExpectError("RpcThrow on view 1001 failed");
        view.RPC("RpcThrow", RpcTarget.All, 6f, 7f);
        // No step has been made since the calls, so these three entries come from the local run on
        // a.
        Assert.True(a.Log.ContainsFragment("RpcPose on view 1001 dropped: arguments (String, String) do not fit"));
        Assert.True(a.Log.ContainsFragment("Destroy on view 1001 dropped: no such method"));
        Assert.True(a.Log.ContainsFragment("RpcThrow on view 1001 failed: System.InvalidOperationException: thrown at 6"));
        Assert.False(made.IsDestroyed);
        rig.StepUntil(() => remote.Calls.Contains("pose 4 5 from 1"), "the calls arrive");
        Assert.Contains("pose 2 3 from 1", remote.Calls);

        // An info is handed out again while its sender is the same; one a handler kept still says who sent its call.
        Network.Require(b).Find(1001)!.RPC("RpcPose", RpcTarget.All, 8f, 9f);
        rig.StepUntil(() => local.Calls.Contains("pose 8 9 from 2"), "b's call reaches a");
        // The kept infos are in call order: two poses from a, then one from b. Had the info of a's
        // calls been reused for b, the first two would read 2 as well.
        Assert.Equal([1, 1, 2], local.KeptInfos.Select(i => i.SenderActor));
        Assert.All(local.KeptInfos, i => Assert.Same(view, i.View));
        Assert.Equal([1, 1, 2], remote.KeptInfos.Select(i => i.SenderActor));
        // The sender is also resolved to a player, and its number must agree with SenderActor.
        Assert.Equal([1, 1, 2], remote.KeptInfos.Select(i => i.Sender!.ActorNumber));
    }

    [Fact]
    public void Observed_state_streams_from_the_owner_to_the_others()
    {
        var made = Network.Require(a).Instantiate(TestBall.Template, Vector3.Zero, Quaternion.Identity)!;
        rig.StepUntil(() => BallOn(b, 1001) is not null, "b has the ball");
        // Changes a field on the owner's ball with no call made, so observation alone has to carry
        // it to b.
        made.GetComponent<TestBall>()!.Position = new Vector3(4, 5, 6);
        rig.StepUntil(() => BallOn(b, 1001)!.Position == new Vector3(4, 5, 6), "state streamed");

        // b does not own it, so nothing b writes to its copy goes anywhere.
        BallOn(b, 1001)!.Position = new Vector3(9, 9, 9);
        // Gives a wrongly sent state time to arrive, since there is no event to wait for when
        // nothing should happen.
        rig.Settle();
        Assert.Equal(new Vector3(4, 5, 6), made.GetComponent<TestBall>()!.Position);
    }

    [Fact]
    public void A_room_object_outlives_its_creator_and_passes_to_the_new_master()
    {
        // Room objects are for the master client to make. b is in the room but not master, so it
        // gets null and a log entry, not an exception.
        Assert.Null(Network.Require(b).InstantiateRoomObject(TestBall.Template, Vector3.Zero, Quaternion.Identity));
        Assert.True(b.Log.ContainsFragment("refused: not in a room or not master client"));

        var pickup = Network.Require(a).InstantiateRoomObject(TestBall.Template, Vector3.Zero, Quaternion.Identity)!;
        // A normal object made next to the room object serves as the contrast: it must vanish when
        // a leaves.
        var mine = Network.Require(a).Instantiate(TestBall.Template, Vector3.Zero, Quaternion.Identity)!;
        var roomViewId = pickup.GetComponent<NetworkView>()!.ViewId;
        var ownViewId = mine.GetComponent<NetworkView>()!.ViewId;
        rig.StepUntil(() => BallOn(b, roomViewId) is not null && BallOn(b, ownViewId) is not null, "b has both");
        Assert.False(Network.Require(b).Find(roomViewId)!.IsMine);

        Network.Require(a).Client.LeaveRoom();
        // Both conditions are needed, since the change of master and the removal of a's object are
        // separate effects.
        rig.StepUntil(() => Network.Require(b).Client.IsMasterClient && BallOn(b, ownViewId) is null, "a's own object goes, b is master");
        var view = Network.Require(b).Find(roomViewId)!;
        // Ownership has moved to b, yet the view still counts as a room object.
        Assert.True(view.IsRoomObject && view.IsMine);
        // Destroying it must succeed now that b controls it.
        Assert.True(Network.Require(b).Destroy(view.SceneObject));
    }

    [Fact]
    public void The_masters_scene_is_loaded_by_the_others_and_by_joiners()
    {
        // a is the master client, so its choice of scene is the one the others follow.
        Network.Require(a).LoadLevel("Arena");
        rig.StepUntil(() => a.Scenes.ActiveScene.Name == "Arena" && b.Scenes.ActiveScene.Name == "Arena", "both in the arena");

        // Joins once the arena is already active, so it must learn the scene from the room's
        // state.
        var late = rig.AddHostInRoom("late", "room", TestBall.Register);
        rig.StepUntil(() => late.Scenes.ActiveScene.Name == "Arena", "joiner follows");
    }
}
