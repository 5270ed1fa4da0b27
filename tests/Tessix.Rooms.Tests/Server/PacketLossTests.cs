/*
 * Runs one server and two clients over packet layers built to drop a fifth of the datagrams, with
 * seeded layers so the loss pattern does not come from an unseeded source. Client a sends numbered
 * remote calls and stream updates for one object, and client b collects both. The remote calls
 * must arrive complete and in order, while the streams may have gaps.
 */
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server;
using Tessix.Rooms.Tests.Support;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

public sealed class PacketLossTests
{
    [Fact]
    public void Reliable_messages_arrive_complete_and_in_order_when_a_fifth_of_all_datagrams_is_lost()
    {
        var serverLoss = new LossyPacketLayer(0.2, seed: 1);
        using var rig = new RoomRig(new RoomServerOptions { PacketLayer = serverLoss });
        var loss = new[] { new LossyPacketLayer(0.2, seed: 2), new LossyPacketLayer(0.2, seed: 3) };
        var a = rig.AddConnectedClient(new RoomClientOptions { PacketLayer = loss[0] });
        var b = rig.AddConnectedClient(new RoomClientOptions { PacketLayer = loss[1] });
        a.CreateRoom("room", new RoomOptions());
        rig.StepUntil(() => a.InRoom, "room created");
        b.JoinRoom("room");
        rig.StepUntil(() => b.InRoom && a.CurrentRoom!.PlayerCount == 2, "b joins", timeoutSeconds: 10);

        var received = new List<int>();
        var streams = 0;
        b.RemoteCallReceived += call => received.Add((int)call.Arguments[0]!);
        b.StreamReceived += (_, _, _) => streams++;
        var instantiated = false;
        b.Instantiated += _ => instantiated = true;
        var view = a.Instantiate("Thing", default, System.Numerics.Quaternion.Identity, 0, null)!;
        // The server relays state only for objects it knows: wait until the object has gone through it, since a
        // lost instantiation is resent while the unreliable stream behind it is not.
        rig.StepUntil(() => instantiated, "the object reaches the other client", timeoutSeconds: 10);
        // The rig steps only when i is a multiple of ten, 30 times in all, so calls queue up in
        // bursts. The nine sent after i = 290 go out during the wait below.
        for (var i = 0; i < 300; i++)
        {
            a.RemoteCall(view.ViewId, "RpcCount", RpcTarget.Others, 0, [i]);
            a.SendStream(view.ViewId, [1, 2, 3, 4]);
            if (i % 10 == 0)
            {
                rig.Step();
            }
        }

        rig.StepUntil(() => received.Count == 300, "every remote call arrives", timeoutSeconds: 20);
        Assert.Equal(Enumerable.Range(0, 300), received);
        Assert.True(serverLoss.Dropped > 0 && loss[1].Dropped > 0, "the layer really dropped datagrams");
        // Both ends matter: 0 would mean nothing was relayed, and 300 would mean that streams lost
        // nothing either.
        Assert.InRange(streams, 1, 299);
    }
}
