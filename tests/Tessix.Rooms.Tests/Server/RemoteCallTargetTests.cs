/*
 * A raw client sends remote calls with known and unknown view ids into a room where an ordinary
 * client records what arrives. Calls on unknown views must raise the server's refusal count and
 * stay unheard, while those on known views get through.
 */
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Tests.Support;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

/// <summary>Guards against remote calls on views nobody created being relayed to the whole room.</summary>
public sealed class RemoteCallTargetTests : IDisposable
{
    private readonly RoomRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_call_on_a_view_the_room_does_not_know_is_refused_and_known_views_still_get_theirs()
    {
        var host = rig.AddConnectedClient();
        host.CreateRoom("room", new Tessix.Rooms.Client.RoomOptions());
        rig.StepUntil(() => host.InRoom, "room created");
        var calls = new ClientRecorder(host);
        var raw = rig.AddRawClient();
        raw.Send(RawOperations.JoinRoom("room"));
        rig.StepUntil(() => raw.HasReceived(EventCode.RoomJoined), "raw client joins as actor 2");
        // View 2001 lies in actor 2's own range. The host must report the object before any call
        // is sent, so the server knows the view by then.
        raw.Send(RawOperations.Instantiate(2001, "Player", [(byte)ValueTag.Null]));
        rig.StepUntil(() => calls.HasPrefix("Instantiated:Player:2001"), "the raw client's object exists");
        var refusedBefore = rig.Server.Stats.Refusals;

        // Its own range but never instantiated, another actor's range, the host's unused range, zero and negative.
        int[] unknown = [2002, 7001, 1999, 0, -5, int.MinValue];
        foreach (var viewId in unknown)
        {
            // The id goes into the method name, so one prefix check below covers all six calls.
            raw.Send(RawOperations.RemoteCall(viewId, "Unknown" + viewId));
        }

        raw.Send(RawOperations.RemoteCall(2001, "OnOwnObject"));
        // Nothing here instantiates view 5, yet the server must relay calls on it. Being the last
        // message sent, its arrival also marks the point where the earlier calls have been dealt
        // with.
        raw.Send(RawOperations.RemoteCall(5, "OnSceneObject"));
        rig.StepUntil(() => calls.HasPrefix("Rpc:OnSceneObject"), "calls on known views arrive");
        Assert.True(calls.HasPrefix("Rpc:OnOwnObject"));
        Assert.False(calls.HasPrefix("Rpc:Unknown"), "a call on an unknown view reached the room");
        Assert.Equal(refusedBefore + unknown.Length, rig.Server.Stats.Refusals);
    }
}
